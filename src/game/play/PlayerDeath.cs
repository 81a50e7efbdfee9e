// Two outcomes by contact: the game-over panel 1.1 s after touching a "Finish" object, and
// the level-clear panel once the player's vehicle has spent more than 5 s inside this zone.
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Game.Play;

public sealed class PlayerDeath : Component
{
    public float time;
    public bool istru;
    private GameObject? gameoverPanel;
    private GameObject? levelClearPanel;
    public float timeer;

    // Hidden panels cannot be found by tag again, so every PlayerDeath of the scene keeps the ones
    // found before: the zone's hides them at load, and the vehicle's, made a moment later, still needs them.
    private static GameObject? foundGameover;
    private static GameObject? foundLevelClear;

    protected override void OnEnable()
    {
        gameoverPanel = Remember(GameObject.FindWithTag("gameoverPanel"), gameoverPanel, ref foundGameover);
        levelClearPanel = Remember(GameObject.FindWithTag("levelClearPanel"), levelClearPanel, ref foundLevelClear);
        gameoverPanel?.SetActive(false);
        levelClearPanel?.SetActive(false);
    }

    private static GameObject? Remember(GameObject? found, GameObject? own, ref GameObject? scene)
    {
        // A panel of an earlier scene was removed with it and reads as gone.
        var panel = found ?? (own.Exists() ? own : null) ?? (scene.Exists() ? scene : null);
        if (panel != null) scene = panel;
        return panel;
    }

    protected override void Update()
    {
        if (!istru) return;
        time += Time.deltaTime;
        if (time >= 1.1f)
        {
            gameoverPanel!.SetActive(true);
            time = 4f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.tag == "Finish") istru = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        timeer += Time.deltaTime;
        if (timeer > 5f) levelClearPanel!.SetActive(true);
    }
}
