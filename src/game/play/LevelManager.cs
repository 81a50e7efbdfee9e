// Resets the chosen level to the first and shows the first level marker and label.
// It belongs where that reset is harmless (the splash scene), never in the gameplay scene.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Play;

public sealed class LevelManager : Component
{
    public GameObject[] levelNo = Array.Empty<GameObject>();
    public GameObject[] position = Array.Empty<GameObject>();

    protected override void Awake()
    {
        AppController.goToLevel = 0;
        foreach (var p in position) p.SetActive(false);
        if (position.Length > 0) position[AppController.goToLevel].SetActive(true);
        foreach (var l in levelNo) l.SetActive(false);
        if (levelNo.Length > 0) levelNo[AppController.goToLevel].SetActive(true);
    }
}
