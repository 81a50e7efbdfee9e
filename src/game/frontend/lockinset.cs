// Twenty locks tied to the stored "levelclear" values: lock k lifts when its key holds k.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class lockinset : Component
{
    public GameObject[] locks = Array.Empty<GameObject>();

    protected override void Start()
    {
        for (int k = 1; k <= 20; k++)
            if (PlayerPrefs.GetInt(StoredKeys.LevelClear(k)) == k) locks[k - 1].SetActive(false);
    }
}
