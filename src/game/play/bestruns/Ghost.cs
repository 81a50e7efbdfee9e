// The ghost of the player's best run of a career level: a see-through copy of the car that
// drives the recorded run from the start of the clock. It is only drawn: it has no body, no
// collider and no tag, so nothing in the world can meet it, and the map shows only its own mark.
using System.Numerics;
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Play.BestRuns;

public sealed class Ghost : Component
{
    /// <summary>World height of the map mark: just below the player's own mark, under the map camera and far above the chase camera's view.</summary>
    public const float MapMarkHeight = 99.5f;

    public timer countdown = null!;
    /// <summary>Builds the see-through car of a vehicle index under a parent.</summary>
    public Func<int, Transform, GameObject> model = null!;
    /// <summary>Builds the faint map mark under a parent.</summary>
    public Func<Transform, GameObject> mapMark = null!;

    private GhostTrack? track;
    private GameObject? car;
    private GameObject? mark;

    public GhostTrack? Track => track;
    public GameObject? Car => car;
    public GameObject? Mark => mark;

    protected override void Start()
    {
        track = AppController.IsCareerMode ? GhostTrack.Load(AppController.goToLevel) : null;
    }

    protected override void LateUpdate()
    {
        if (track == null) return;
        float t = countdown.Elapsed;
        // The options' choice, read every frame so that a change shows at once.
        bool show = GameOptions.Ghost && t <= track.Duration;
        if (show && car == null)
        {
            car = model(track.Vehicle, transform);
            car.name = "ghostCar";
            mark = mapMark(transform);
            mark.name = "ghostMapMark";
        }
        if (car == null) return;
        car.SetActive(show);
        mark!.SetActive(show);
        if (!show) return;
        var (p, q) = track.At(t);
        car.transform.position = p;
        car.transform.rotation = q;
        // Turned as the map camera turns with the player's car, with the ghost's own heading.
        mark.transform.position = new Vector3(p.X, MapMarkHeight, p.Z);
        mark.transform.eulerAngles = new Vector3(90f, car.transform.eulerAngles.Y, 0f);
    }
}
