// Moves a traffic car or a pedestrian round a closed loop of waypoints, placed by transform
// each frame (not by forces), looking ahead along a ray and standing for whatever it must.
// The look-ahead picks the kind: under 5 a pedestrian, 5 and above a car. A look-ahead of
// exactly 5 counts as a car, so that no follower is left neither looking out nor moving.
using System.Collections;
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Audio;
using Velmo.Platform.Physics;

namespace Velmo.Game.World.Traffic;

public sealed class PAthFollow : Component
{
    /// <summary>Look-ahead lengths from this value up select the vehicle mode.</summary>
    public const float VehicleModeFrom = 5f;

    public float height = 0.5f;
    public GameObject[] wayPointList = Array.Empty<GameObject>();
    public float distanceToTruck = 10f;
    public int currentWayPoint;
    public float speed = 4f;
    public float Rotate_Speed = 4f;
    private float t;
    private GameObject? targetWayPoint;
    private RaycastHit hit;
    public bool nowMove = true;
    public bool walkMan;
    private float tempSpeed;
    public bool pauseTyre;
    private bool incresse;
    private int HornCounter;

    private Animator? animator;
    private AudioSource? sound;
    private WaitThen stand = null!, slowDown = null!;
    private static readonly WaitForSeconds WalkerStand = new(3f), CarStand = new(0.5f), SpeedUpFor = new(4.2f);

    // Read by tests and the benchmark; nothing in the game looks at them. LastHit is the last ray cast.
    public int Horns => HornCounter;
    public bool SpedUp => incresse;
    public float SpeedAtActivation => tempSpeed;
    public GameObject? Target => targetWayPoint;
    public RaycastHit LastHit => hit;
    public bool VehicleMode => distanceToTruck >= VehicleModeFrom;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        sound = GetComponent<AudioSource>();
        stand = new WaitThen(EndStand);
        slowDown = new WaitThen(EndSpeedUp);
    }

    protected override void Start()
    {
        if (walkMan) animator?.SetBool("walk", true);
        incresse = false;
        tempSpeed = speed;
    }

    protected override void Update()
    {
        var origin = transform.position + Vector3.UnitY * height;
        var forward = transform.forward;
        float length = distanceToTruck;

        if (!VehicleMode)
        {
            // A follower standing for something does not look again until it moves on: the ray's answer could change nothing.
            if (nowMove && Ray(origin, forward, length) && (Tagged("Player") || Tagged("traffic")))
            {
                HornCounter++;
                if (HornCounter >= 3) sound?.Play();
                animator?.SetBool("walk", false);
                nowMove = false;
                StartCoroutine(make());
            }
            Debug.DrawRay(origin, forward * length, Color.red);
            if (nowMove && currentWayPoint < wayPointList.Length)
            {
                if (!targetWayPoint.Exists()) targetWayPoint = wayPointList[currentWayPoint];
                walk();
            }
            return;
        }

        if (nowMove && Ray(origin, forward, length) && (Tagged("Player") || Tagged("traffic") || Tagged("passenger") || Tagged("civilian")))
        {
            HornCounter++;
            if (HornCounter >= 2) sound?.Play();
            pauseTyre = true;
            nowMove = false;
            StartCoroutine(make());
        }
        // Nor does a car already speeding up look behind it.
        if (!incresse && Ray(origin, -forward, length + 1f) && (Tagged("Player") || Tagged("traffic")))
        {
            speed *= 2f;
            StartCoroutine(makeSlowSpeed());
            incresse = true;
        }
        Debug.DrawRay(origin, forward * length, Color.red);
        Debug.DrawRay(origin, -forward * (length + 1f), Color.red);
        if (currentWayPoint < wayPointList.Length)
        {
            if (!targetWayPoint.Exists()) targetWayPoint = wayPointList[currentWayPoint];
            if (nowMove) walk();
        }
    }

    // The follower's own shapes are left out: its ray starts inside them.
    private bool Ray(Vector3 origin, Vector3 direction, float length) =>
        Physics.Raycast(origin, direction, out hit, length, gameObject);

    private bool Tagged(string tag) => hit.collider != null && hit.collider.gameObject.tag == tag;

    /// <summary>One movement step toward the target waypoint.</summary>
    public void walk()
    {
        if (!targetWayPoint.Exists()) return;
        float dt = Time.deltaTime;
        var pos = transform.position;
        var w = targetWayPoint!.transform.position;
        var level = new Vector3(w.X, pos.Y, w.Z);
        // Where a gradual turn would head from here: only a follower standing, or on its waypoint, uses it.
        var turnFrom = level - pos;

        // Followers of all heights share waypoints: each brings the waypoint to its own height (once, not every frame).
        if (w != level) targetWayPoint.transform.position = level;

        pos = Mathf.MoveTowards(pos, level, speed * dt);
        transform.position = pos;

        // A moving follower ends up facing the waypoint; the gradual turn counts only when it stands,
        // or once it is on the waypoint and there is nothing to face. One rotation is set, not two.
        var facing = level - transform.position;
        if (nowMove && facing.LengthSquared() >= 1e-12f) transform.rotation = Transform.LookRotation(facing, Vector3.UnitY);
        else
        {
            var turned = Mathf.RotateTowards(transform.forward, turnFrom, Rotate_Speed * dt);
            if (turned.LengthSquared() > 1e-12f) transform.rotation = Transform.LookRotation(turned, Vector3.UnitY);
        }

        if ((pos - level).LengthSquared() < 1e-10f)
        {
            currentWayPoint++;
            if (currentWayPoint == wayPointList.Length) currentWayPoint = 0;
            targetWayPoint = wayPointList[currentWayPoint];
        }
    }

    /// <summary>The stop: stand for half a second (three for a walker), then move on.</summary>
    public IEnumerator make()
    {
        t = walkMan ? 3f : 0.5f;
        return stand.Begin(walkMan ? WalkerStand : CarStand);
    }

    private void EndStand()
    {
        if (walkMan) animator?.SetBool("walk", true);
        nowMove = true;
        pauseTyre = false;
        if (HornCounter > 3) HornCounter = 0;
    }

    /// <summary>The end of a speed-up, 4.2 seconds after it began.</summary>
    public IEnumerator makeSlowSpeed() => slowDown.Begin(SpeedUpFor);

    private void EndSpeedUp()
    {
        speed = tempSpeed;
        incresse = false;
    }

    /// <summary>
    /// A routine of one wait, then its end. Each follower keeps one for its stop and one for its
    /// speed-up and starts them again and again (a follower never runs two stops at once), so a
    /// stop in the middle of a drive allocates nothing.
    /// </summary>
    private sealed class WaitThen(Action end) : IEnumerator
    {
        private WaitForSeconds? wait;
        private int state;

        public WaitThen Begin(WaitForSeconds w)
        {
            wait = w;
            state = 0;
            return this;
        }

        public object? Current => state == 1 ? wait : null;

        public bool MoveNext()
        {
            if (state == 0) { state = 1; return true; }
            if (state == 1) { state = 2; end(); }
            return false;
        }

        public void Reset() => state = 0;
    }
}
