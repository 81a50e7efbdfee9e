// The rules of a level, on the player's vehicle: gates pay coins, the last gate of a career
// level completes it, a fall below the world fails it.
using Velmo.Game.Ads;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;

namespace Velmo.Game.Play;

public sealed class GamePLayController : Component
{
    public const int CareerGateCoins = 150;
    public const int FreeGateCoins = 75;
    /// <summary>Below this height the vehicle has fallen off the world.</summary>
    public const float FallHeight = -20f;

    private GameObject levelComplete = null!;
    private GameObject soundObj = null!;
    private GameObject timerObj = null!;
#pragma warning disable CS0169, CS0414 // declared scene data that no step reads
    private GameObject? miniMap;
    private Transform? target;
    private bool isOver2;
#pragma warning restore CS0169, CS0414
    private Text Coins = null!;
    private int coins;
    private GameObject? cheer;
#pragma warning disable CS0414 // cleared at start as declared; nothing reads it
    private bool isEntered;
#pragma warning restore CS0414
    private bool isOver;
    private int count;

    // Each delayed CareerMod or FreeMode acts on the gate whose pass scheduled it; all wait the
    // same 0.9 s, so they come due in the order of the passes.
    private readonly Queue<GameObject> passedGates = new(16);
    private timer? countdown;

    // A gate pass shows a new balance and logs the new count; both texts are made at the start,
    // so that a pass in the middle of a drive builds no string.
    private string[] coinTexts = Array.Empty<string>();
    private static readonly List<string> CounterLines = new();

    protected override void Awake()
    {
        levelComplete = GameObject.Find("levelComplete")!;
        soundObj = GameObject.Find("successSound")!;
        timerObj = GameObject.Find("Timer")!;
        Coins = GameObject.Find("HudCanvas/CoinsPannel/Coins")!.GetComponent<Text>()!;
        countdown = timerObj.GetComponent<timer>();
        levelComplete.SetActive(false);
        soundObj.SetActive(false);
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        isEntered = false;
        isOver = false;
        count = 0;
        coins = 0;
        Coins.text = "0";
        int passes = Math.Max(AppController.GateNumber, 0) + 1;
        int pay = AppController.IsCareerMode ? CareerGateCoins : FreeGateCoins;
        coinTexts = new string[passes];
        for (int k = 0; k < passes; k++) coinTexts[k] = (k * pay).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int n = CounterLines.Count; n <= AppController.counter + passes; n++) CounterLines.Add("AppController.counter" + n);
    }

    protected override void Update()
    {
        if (transform.position.Y < FallHeight && !isOver)
        {
            countdown!.GameFailedCall();
            isOver = true;
        }
        if (AppController.gameEnd) GameOver();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var g = other.gameObject;
        if (g.tag != "Enemy") return;
        // A failed level is over: its gates pay nothing and cannot complete it.
        if (countdown!.HasFailed) return;

        g.transform.GetChild(0).gameObject.SetActive(true);
        var box = g.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
        g.tag = "Untagged";
        cheer = g;
        passedGates.Enqueue(g);
        count++;

        if (AppController.IsCareerMode)
        {
            Pay(CareerGateCoins);
            AppController.counter++;
            int n = AppController.counter;
            Debug.Log(n >= 0 && n < CounterLines.Count ? CounterLines[n] : "AppController.counter" + n);
            AppController.iscylender = true;
            Invoke(nameof(CareerMod), 0.9f);
            if (count >= AppController.GateNumber)
            {
                AppController.gameEnd = true;
                // Won at this contact: a fall or the clock later in this frame comes second.
                countdown.LevelWon();
                isOver = true;
            }
        }
        else
        {
            Pay(FreeGateCoins);
            Invoke(nameof(FreeMode), 0.9f);
        }
    }

    private void Pay(int amount)
    {
        coins = SaturatingAdd(coins, amount);
        int k = amount == 0 ? -1 : coins / amount;
        Coins.text = k >= 0 && k < coinTexts.Length && k * amount == coins ? coinTexts[k] : coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PlayerPrefs.SetInt(StoredKeys.Coins, SaturatingAdd(PlayerPrefs.GetInt(StoredKeys.Coins, 0), amount));
        PlayerPrefs.Save();
    }

    // The balance is a 32-bit integer: at its top it stays there rather than wrap to a debt.
    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The level-complete sequence: success sound now, the ad at 0.75 s, the panel at 0.95 s.</summary>
    public void GameOver()
    {
        isOver = true;
        soundObj.SetActive(true);
        timerObj.transform.GetChild(0).gameObject.SetActive(true);
        Invoke(nameof(showAd), 0.75f);
        Invoke(nameof(isReached), 0.95f);
        AppController.gameEnd = false;
    }

    public void CareerMod()
    {
        var gate = passedGates.Dequeue();
        if (!gate.Exists()) return;
        gate.SetActive(false);
        Destroy(gate);
    }

    public void FreeMode()
    {
        var gate = passedGates.Dequeue();
        if (!gate.Exists()) return;
        gate.transform.GetChild(0).gameObject.SetActive(false);
    }

    public void isReached()
    {
        levelComplete.SetActive(true);
        soundObj.SetActive(false);
    }

    public void showAd() => AdsScript.instance?.Winner();
}
