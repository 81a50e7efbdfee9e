// House-ad pictures that take turns on a UI object, one shown at a time, a new one at random
// every two seconds of game time; or, in coin-display mode, the stored coin total shown once.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Ads;

public sealed class InGameAdController : Component
{
    public const float SwitchSeconds = 2.0f;

    public GameObject[] bannerAd = Array.Empty<GameObject>();
    public GameObject[] rectangleAd = Array.Empty<GameObject>();
    public bool isBannerAd;
    public bool isCoinController;
    private float timer;
    private int _tamp;
    public Text? CoinsLabel;
#pragma warning disable CS0414 // read at start as declared; nothing reads it back
    private int TotalCoins;
#pragma warning restore CS0414

    private GameObject[] Rotation => isBannerAd ? bannerAd : rectangleAd;

    protected override void OnEnable()
    {
        if (isCoinController) return;
        var list = Rotation;
        // An empty list is a scene without pictures; AdPlacements refuses to build one.
        if (list.Length == 0) return;
        Show(list, Velmo.Platform.Random.Range(0, list.Length));
    }

    protected override void Start()
    {
        if (!isCoinController) return;
        TotalCoins = PlayerPrefs.GetInt(StoredKeys.Coins, 0);
        CoinsLabel!.text = PlayerPrefs.GetInt(StoredKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (isCoinController) return;
        var list = Rotation;
        if (list.Length == 0) return;
        timer += Time.deltaTime;
        if (timer <= SwitchSeconds) return;
        int r = Velmo.Platform.Random.Range(0, list.Length);
        if (isBannerAd) Debug.Log(TampLine(r));
        // One more draw, and no more: the same picture may well come twice in a row.
        if (r == _tamp) r = Velmo.Platform.Random.Range(0, list.Length);
        Show(list, r);
        timer = 0f;
        _tamp = r;
    }

    private static void Show(GameObject[] list, int r)
    {
        for (int i = 0; i < list.Length; i++) list[i].SetActive(false);
        list[r].SetActive(true);
    }

    // The lines for small lists are made once, so a switch builds no string.
    private static readonly string[] TampLines = Enumerable.Range(0, 16).Select(i => "tamp :" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string TampLine(int r) => r >= 0 && r < TampLines.Length ? TampLines[r] : "tamp :" + r.ToString(CultureInfo.InvariantCulture);
}
