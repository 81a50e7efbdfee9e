// Two outcomes by contact: the game-over panel 1.1 s after touching a "Finish" object, and
// the level-clear panel once the player's vehicle has spent more than 5 s inside this zone.
using Velmo.Platform;

namespace Velmo.Game.Play;

public sealed class PlayerDeath : Component
{
    public float time;
    public bool istru;
    private GameObject? gameoverPanel;
    private GameObject? levelClearPanel;
    public float timeer;

    protected override void OnEnable()
    {
        // Hidden panels cannot be found by tag again: keep the ones found before.
        gameoverPanel = GameObject.FindWithTag("gameoverPanel") ?? gameoverPanel;
        levelClearPanel = GameObject.FindWithTag("levelClearPanel") ?? levelClearPanel;
        gameoverPanel?.SetActive(false);
        levelClearPanel?.SetActive(false);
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
