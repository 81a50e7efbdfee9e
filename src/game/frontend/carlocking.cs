// The selection layers (vehicle, mode, level), the level locks, and the select or unlock
// control of the vehicle on show.
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class carlocking : Component
{
    public GameObject? select;
    public GameObject? unlocks;
    public GameObject? loadingObj;
    /// <summary>0 the vehicle layer, 1 the mode layer, 2 the level layer; more are hidden with them.</summary>
    public GameObject[] layers = Array.Empty<GameObject>();
    /// <summary>Element i covers the button of level i + 2.</summary>
    public GameObject[] locks = Array.Empty<GameObject>();

    private static readonly string[] CarKeys = Enumerable.Range(0, 6).Select(StoredKeys.Car).ToArray();

    protected override void Start()
    {
        PlayerPrefs.SetInt(StoredKeys.Car(0), 1);
        PlayerPrefs.Save();
        for (int i = 0; i < 9; i++)
            locks[i].SetActive(PlayerPrefs.GetInt(StoredKeys.Level(i)) != 1);
    }

    protected override void Update()
    {
        if (AppController.IsLevelSelection)
        {
            foreach (var layer in layers) layer.SetActive(false);
            layers[2].SetActive(true);
            AppController.IsLevelSelection = false;
        }
        int v = carselection.loadedVehicle;
        // The arrows keep the index in 0 to 5; the cached keys only save a string a frame.
        string key = v is >= 0 and <= 5 ? CarKeys[v] : StoredKeys.Car(v);
        if (PlayerPrefs.GetInt(key) == 1)
        {
            unlocks!.SetActive(false);
            select!.SetActive(true);
        }
        else
        {
            select!.SetActive(false);
            unlocks!.SetActive(true);
        }
    }

    public void OnClick(string str)
    {
        if (str == "back") SceneManager.LoadScene(1);
        if (str == "select")
        {
            layers[1].SetActive(true);
            layers[0].SetActive(false);
        }
        if (str == "career")
        {
            AppController.IsCareerMode = true;
            AppController.IsGamePlay = false;
            layers[1].SetActive(false);
            layers[2].SetActive(true);
        }
    }
}
