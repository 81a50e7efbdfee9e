// The legacy immediate-mode HUD. Menu mode: best time, title, more-apps, share and info buttons,
// the quit dialog on the back key, the full-screen info picture that the next touch closes.
// In-game mode: draws nothing and turns the first touch into an accelerate or reverse pedal,
// integrated into Vertical once per physics step. At every start it calls the two Android ad
// plug-ins; a failed call there leaves this component drawing nothing (its steps still run),
// a failed call from a button ends only that GUI pass.
using System.Globalization;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Android;
using Velmo.Platform.Rendering;
using Velmo.Platform.Settings;
using Velmo.Platform.UI;

namespace Velmo.Game.Ads;

public sealed class GameGUI : Component
{
    public const string TimeFormat = "{0:00}:{1:00}:{2:00}";
    public const string BestTimeHeading = "Best Time ";
    public const float YesWidthFactor = 0.8f;

    private Position accelPos = null!, reversePos = null!;
    private Position titlePos = null!, moreAppsPos = null!, sharePos = null!, BestTimePos = null!, quitDialogPos = null!, yesPos = null!, noPos = null!, infoPos = null!;
    private Rect touchBreakRect;
    private Rect touchAccelRect;
    public Texture2D? titleTexture;
    public Texture2D? moreAppsTexture;
    public Texture2D? shareTexture;
    public Texture2D? quitTexture;
    public Texture2D? infoButtonTexture;
    public Texture2D? infoTexture;
    private GUIStyle moreAppsStyle = null!, shareStyle = null!, bestTimeStyle = null!, yesStyle = null!, noStyle = null!, infoStyle = null!;
    public static double Vertical;
    private bool accelStatus;
    private bool reverseStatus;
    public static bool gameStatus;
    public static bool infoStatus;
    public static int BestTime;
    public static int GameTime = 90;
    public Font? bubble;
    public bool quitStauts;
    public static bool backgroundMusic;
    private JavaObject? jObject;

    // Set once the start step got through the plug-in calls and laid everything out.
    private bool ready;
    private int screenWidth, screenHeight;
    // The label is rebuilt only when the best time changes.
    private int? shownBestTime;
    private string timeText = "";
    private string bestTimeLabel = "";

    public static void UpdateStatus(bool status) => gameStatus = status;

    public static void UpdateTime(int time)
    {
        PlayerPrefs.SetInt(StoredKeys.BestTimeLap, time);
        BestTime = PlayerPrefs.GetInt(StoredKeys.BestTimeLap, 0);
    }

    public static void UpdateTurns(int i)
    {
        PlayerPrefs.SetInt(StoredKeys.GameFirstInstallation, i);
        _ = PlayerPrefs.GetInt(StoredKeys.GameFirstInstallation, 0);
    }

    /// <summary>The best-time text without its heading: minutes (two digits or more), seconds, and a hundredths field that is always 00.</summary>
    // NOTE: the third field is taken in 64 bits; in 32 the product wraps for large times and the field stops being 00.
    public static string TimeText(int bestTime) =>
        string.Format(CultureInfo.InvariantCulture, TimeFormat, bestTime / 60, bestTime % 60, (long)bestTime * 100 % 100);

    protected override void Start()
    {
        try
        {
            jObject = AndroidBridge.CallStatic(Setting(DeploymentDefaults.FirstPluginClass), "instance");
            AndroidBridge.Call(jObject, "initializeAdMob", Setting(DeploymentDefaults.FirstPluginInitId));
            AndroidBridge.Call(jObject, "showAdMob");
            LoadPlacement(Setting(DeploymentDefaults.SecondPluginStartPlacementId));
        }
        catch (AndroidBridgeException e)
        {
            // On the desktop there is no Java side to fail: that is how it runs, not a fault.
            var line = $"GameGUI on \"{name}\": {e.Message}; start-up stopped there and this HUD draws nothing.";
            if (e.NoBridge) Debug.Log(line);
            else Debug.LogWarning(line);
            return;
        }

        BestTime = PlayerPrefs.GetInt(StoredKeys.BestTimeLap, 0);
        int firstInstallation = PlayerPrefs.GetInt(StoredKeys.GameFirstInstallation, 0);
        PlayerPrefs.SetInt(StoredKeys.GameFirstInstallation, firstInstallation != 0 ? firstInstallation : 10);

        moreAppsStyle = new GUIStyle { normal = { background = moreAppsTexture } };
        shareStyle = new GUIStyle { normal = { background = shareTexture } };
        infoStyle = new GUIStyle { normal = { background = infoButtonTexture } };
        int w = Screen.width, h = Screen.height;
        bestTimeStyle = new GUIStyle { font = bubble, fontSize = h / 21, normal = { textColor = Color.white } };
        yesStyle = new GUIStyle();
        noStyle = new GUIStyle();

        Layout(w, h);
        ready = true;
    }

    // Integer arithmetic throughout: each value drops its remainder before the next uses it.
    private void Layout(int w, int h)
    {
        screenWidth = w;
        screenHeight = h;

        titlePos = new Position();
        titlePos.width = w / 2;
        titlePos.height = h / 5;
        titlePos.x = w / 2 - titlePos.width / 2;
        titlePos.y = h / 80;

        moreAppsPos = new Position();
        moreAppsPos.width = w / 8;
        moreAppsPos.height = moreAppsPos.width;
        moreAppsPos.x = 0;
        moreAppsPos.y = 0;

        sharePos = new Position();
        sharePos.width = w / 7;
        sharePos.height = w / 12;
        sharePos.x = w / 2 - w / 10 - sharePos.width;
        sharePos.y = h - w / 10 - w / 20 - sharePos.height / 2;

        infoPos = new Position();
        infoPos.width = sharePos.width;
        infoPos.height = sharePos.height;
        infoPos.x = w / 2 - w / 10 + w / 5;
        infoPos.y = sharePos.y;

        BestTimePos = new Position();
        BestTimePos.width = w / 8;
        BestTimePos.height = BestTimePos.width;
        BestTimePos.x = w - BestTimePos.width - 20;
        BestTimePos.y = 10;

        quitDialogPos = new Position();
        quitDialogPos.width = w / 3;
        quitDialogPos.height = quitDialogPos.width / 2;
        quitDialogPos.x = w / 2 - quitDialogPos.width / 2;
        quitDialogPos.y = h / 2 - quitDialogPos.height / 2;

        yesPos = new Position();
        yesPos.width = quitDialogPos.width / 3;
        yesPos.height = yesPos.width / 2;
        yesPos.x = quitDialogPos.x + yesPos.width / 4;
        yesPos.y = quitDialogPos.y + quitDialogPos.height - yesPos.height - yesPos.height / 3;

        noPos = new Position();
        noPos.width = quitDialogPos.width / 3 - quitDialogPos.width / 18;
        noPos.height = noPos.width / 2;
        noPos.x = quitDialogPos.x + quitDialogPos.width - noPos.width - noPos.width / 3;
        noPos.y = yesPos.y;

        reversePos = new Position();
        reversePos.width = w / 2;
        reversePos.height = h - w / 12;
        reversePos.x = 0;
        reversePos.y = w / 12;

        accelPos = new Position();
        accelPos.width = w / 2;
        accelPos.height = h - w / 12;
        accelPos.x = w / 2;
        accelPos.y = reversePos.y;

        // Touches have their origin at the bottom-left: flip each pedal's y. Rect.Contains then takes
        // the bottom and left edges in and leaves the top and right ones out.
        touchBreakRect = new Rect(reversePos.x, h - reversePos.y - reversePos.height, reversePos.width, reversePos.height);
        touchAccelRect = new Rect(accelPos.x, h - accelPos.y - accelPos.height, accelPos.width, accelPos.height);
    }

    protected override void Update()
    {
        if (!gameStatus)
        {
            if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began && infoStatus) infoStatus = false;
            if (Input.GetKeyDown(KeyCode.Escape)) quitStauts = !quitStauts;
            return;
        }

        if (Input.touchCount == 0)
        {
            accelStatus = false;
            reverseStatus = false;
            return;
        }
        var touch = Input.GetTouch(0);
        if (infoStatus && touch.phase == TouchPhase.Began) infoStatus = false;
        accelStatus = touchAccelRect.Contains(touch.position);
        Debug.Log(accelStatus ? "accelStatusTrue" : "accelStatusFalse");
        reverseStatus = touchBreakRect.Contains(touch.position);
        Debug.Log(reverseStatus ? "reverseStatusTrue" : "reverseStatusFalse");
    }

    protected override void FixedUpdate()
    {
        if (accelStatus && !reverseStatus) Vertical += 1.0;
        else if (!accelStatus && reverseStatus) Vertical -= 1.0;
        else if (!accelStatus && !reverseStatus) Vertical = 0;
    }

    protected override void OnGUI()
    {
        if (gameStatus || !ready) return;

        if (!infoStatus)
        {
            if (BestTime != shownBestTime)
            {
                shownBestTime = BestTime;
                timeText = TimeText(BestTime);
                bestTimeLabel = BestTimeHeading + "\n" + timeText;
            }
            GUI.Label(BestTimePos.ToRect(), bestTimeLabel, bestTimeStyle);
            GUI.DrawTexture(titlePos.ToRect(), titleTexture);
            if (GUI.Button(moreAppsPos.ToRect(), "", moreAppsStyle))
            {
                if (!ClickCall(() => LoadPlacement(Setting(DeploymentDefaults.SecondPluginMoreAppsPlacementId)))) return;
            }
            if (GUI.Button(sharePos.ToRect(), "", shareStyle))
            {
                if (!ClickCall(() => AndroidBridge.Call(jObject, "ShareOnClick", timeText))) return;
            }
            if (GUI.Button(infoPos.ToRect(), "", infoStyle)) infoStatus = !infoStatus;
        }

        if (quitStauts)
        {
            GUI.DrawTexture(quitDialogPos.ToRect(), quitTexture);
            if (GUI.Button(new Rect(yesPos.x, yesPos.y, yesPos.width * YesWidthFactor, yesPos.height), "", yesStyle)) Application.Quit();
            if (GUI.Button(noPos.ToRect(), "", noStyle)) quitStauts = !quitStauts;
        }

        if (infoStatus) GUI.DrawTexture(new Rect(0, 0, screenWidth, screenHeight), infoTexture);
    }

    /// <summary>The second plug-in: a wrapper made with the current activity loads one placement and is released, whether or not the load went through.</summary>
    private static void LoadPlacement(string placementId)
    {
        var activity = AndroidBridge.CurrentActivity();
        var wrapper = AndroidBridge.New(Setting(DeploymentDefaults.SecondPluginClass), activity!);
        try { AndroidBridge.Call(wrapper, "loadAd", placementId); }
        finally { AndroidBridge.Release(wrapper); }
    }

    private bool ClickCall(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (AndroidBridgeException e)
        {
            if (e.NoBridge) Debug.Log($"GameGUI on \"{name}\": {e.Message}");
            else Debug.LogWarning($"GameGUI on \"{name}\": {e.Message}");
            return false;
        }
    }

    private static string Setting(string key)
    {
        // Registering the built-in values again is harmless and covers runs that skip the launcher.
        DeploymentDefaults.Register();
        return DeploymentSettings.Get(key);
    }
}
