// A group of buttons that goes away once any of three "levelclear" values is present.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class totalunlock : Component
{
    public GameObject? totalunlockbuttons;

    private static readonly string Clear3 = StoredKeys.LevelClear(3), Clear7 = StoredKeys.LevelClear(7), Clear10 = StoredKeys.LevelClear(10);

    protected override void Update()
    {
        if (PlayerPrefs.GetInt(Clear3) == 3) totalunlockbuttons!.SetActive(false);
        if (PlayerPrefs.GetInt(Clear7) == 7) totalunlockbuttons!.SetActive(false);
        if (PlayerPrefs.GetInt(Clear10) == 10) totalunlockbuttons!.SetActive(false);
    }
}
