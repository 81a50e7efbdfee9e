// A procedural walk: while the Animator's bool parameter (normally "walk") is true, the arms
// and legs swing about their pivots (shoulders and hips, at the top of each limb) and the body
// bobs; otherwise the limbs settle back to rest within a fraction of a second and stay still.
// It runs on scaled frame time, so a paused game freezes the stride.
using System.Numerics;
using Velmo.Platform.Rendering;

namespace Velmo.Platform.Animation;

public sealed class WalkCycle : Component
{
    public Transform? leftArm, rightArm, leftLeg, rightLeg;
    /// <summary>Bobs up and down with each step; optional.</summary>
    public Transform? body;
    public string parameter = "walk";
    /// <summary>Largest swing of a leg from the vertical, in degrees; the arms swing a little less.</summary>
    public float swingDegrees = 28f;
    /// <summary>Full strides (left and right step) per second.</summary>
    public float stridesPerSecond = 0.9f;
    public float bobHeight = 0.04f;
    /// <summary>
    /// Beyond this distance from the screen's camera the limbs stand still and their renderers are off: for a model
    /// whose limbs the renderer shows as nothing out there, so that a far crowd costs no limb work a frame.
    /// </summary>
    public float stillFrom = float.PositiveInfinity;
    /// <summary>How much nearer than <see cref="stillFrom"/> a still walker comes before its limbs move again.</summary>
    public const float WakeMargin = 3f;

    private Animator? animator;
    private float phase;
    /// <summary>0 at rest, 1 in full stride; eases between the two so a stop does not snap.</summary>
    private float blend;
    private Vector3 bodyRest;
    private MeshRenderer?[] limbRenderers = Array.Empty<MeshRenderer?>();
    private bool still;

    /// <summary>Whether the limbs are standing still and unseen, out beyond <see cref="stillFrom"/>.</summary>
    public bool Still => still;

    /// <summary>The current leg swing in degrees (positive: left leg forward).</summary>
    public float Swing => MathF.Sin(phase) * swingDegrees * blend;
    public bool Walking => animator != null && animator.GetBool(parameter);

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? FindAnimatorAbove();
        if (body != null) bodyRest = body.localPosition;
        // Found here, so that a walker going still in the middle of a drive allocates nothing.
        limbRenderers = new[] { Renderer(leftArm), Renderer(rightArm), Renderer(leftLeg), Renderer(rightLeg) };
    }

    private static MeshRenderer? Renderer(Transform? limb) => limb?.gameObject.GetComponent<MeshRenderer>();

    private Animator? FindAnimatorAbove()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Animator>() is { } a) return a;
        return null;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        bool walking = Walking;
        blend = Mathf.MoveTowards(blend, walking ? 1f : 0f, dt * 8f);
        if (walking) phase = (phase + dt * stridesPerSecond * MathF.Tau) % MathF.Tau;
        else if (blend == 0f) phase = 0f;
        // Out where the limbs show as nothing they stand still, unseen; the stride goes on counting, so that
        // they pick it up where it would be, and the body, which shows at every distance, bobs on.
        bool far = FarFromEye();
        if (far != still) ShowLimbs(!far);
        if (!still)
        {
            float leg = Swing * Mathf.Deg2Rad;
            float arm = -leg * 0.8f;
            // Pitching a limb forward about its own x axis: forward is -Z, so a forward swing is a positive angle.
            Set(leftLeg, leg);
            Set(rightLeg, -leg);
            Set(leftArm, arm);
            Set(rightArm, -arm);
        }
        if (body != null)
            body.localPosition = bodyRest + new Vector3(0, MathF.Abs(MathF.Sin(phase)) * bobHeight * blend, 0);
    }

    private bool FarFromEye()
    {
        if (!float.IsFinite(stillFrom) || !RenderService.RecentEye(out var eye)) return false;
        float from = still ? stillFrom - WakeMargin : stillFrom;
        return Vector3.DistanceSquared(transform.position, eye) > from * from;
    }

    private void ShowLimbs(bool show)
    {
        still = !show;
        foreach (var r in limbRenderers) if (r != null) r.enabled = show;
    }

    // A cycle switched off leaves its walker whole.
    protected override void OnDisable()
    {
        if (still) ShowLimbs(true);
    }

    private static void Set(Transform? limb, float radians)
    {
        if (limb != null) limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}
