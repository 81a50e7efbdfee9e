// A compact mode and level chooser of three panels; its choices set the global state and
// load the menu scene.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class ArrowPointing : Component
{
    public GameObject? panel0;
    public GameObject? panel1;
    public GameObject? panel2;

    protected override void Start()
    {
        panel1!.SetActive(false);
        panel2!.SetActive(false);
        panel0!.SetActive(true);
    }

    /// <summary>
    /// Names are matched exactly and an unknown one does nothing. "career" only swaps panel1 for
    /// panel2; the scene loads on the later level click, which leaves the mode flags as it finds
    /// them. "free" loads at once and keeps whatever goToLevel held.
    /// </summary>
    public void ButtonClick(string str)
    {
        if (str == "free")
        {
            AppController.IsCareerMode = false;
            AppController.IsGamePlay = true;
            SceneManager.LoadScene(1);
        }
        if (str == "career")
        {
            AppController.IsCareerMode = true;
            AppController.IsGamePlay = false;
            panel1!.SetActive(false);
            panel2!.SetActive(true);
        }
        for (int n = 1; n <= 10; n++)
        {
            if (str == LevelNames[n - 1])
            {
                // The stored level counts from 0, so "lvl3" matches at n = 3 and stores 2. It is
                // set before the load is requested.
                AppController.goToLevel = n - 1;
                SceneManager.LoadScene(1);
            }
        }
    }

    private static readonly string[] LevelNames = Enumerable.Range(1, 10).Select(n => "lvl" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
