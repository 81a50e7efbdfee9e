// The free-mode button and the ten level buttons: each click starts the loading bar.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class GOTOLEVELSS : Component
{
    public GameObject[] panelArry = Array.Empty<GameObject>();
    public GameObject? loadingObj;
    public LoadingMenu? ld;

    protected override void Start()
    {
        // LoadingMenu fills its bar only in Update, so keeping it disabled here holds the bar, and
        // the scene load at its end, until IsClicked enables it.
        ld!.enabled = false;
        loadingObj!.SetActive(false);
        AppController.gameEnd = false;
        // The bar advances by Time.deltaTime, so a time scale left at 0 by a pause would keep it
        // from ever filling.
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Records the choice in the AppController globals, while LoadingMenu does the actual loading
    /// later. A level click leaves the mode flags alone, and "free" leaves goToLevel alone.
    /// </summary>
    public void IsClicked(string s)
    {
        // Any click starts the bar, even one that names no level.
        ld!.enabled = true;
        if (s == "free")
        {
            AppController.IsCareerMode = false;
            AppController.IsGamePlay = true;
            loadingObj!.SetActive(true);
        }
        for (int n = 1; n <= 10; n++)
        {
            if (s == LevelButtonName(n))
            {
                loadingObj!.SetActive(true);
                AppController.goToLevel = n - 1;
            }
        }
    }

    public void pannelBtn(string btn)
    {
        if (btn == "back") SceneManager.LoadScene(1);
    }

    public void loading() => loadingObj!.SetActive(true);

    public void showAdd() { }

    public void loadToNextLevel() { }

    /// <summary>
    /// Entry 0 is "1", so button "10" matches at n = 10 and stores level index 9.
    /// </summary>
    private static readonly string[] Names = Enumerable.Range(1, 10).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string LevelButtonName(int n) => Names[n - 1];
}
