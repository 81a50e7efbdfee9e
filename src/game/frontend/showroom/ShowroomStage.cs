// The 3D showroom: a lit podium under the menu camera, and the six vehicle models on a
// turntable that slides in from the left whenever the choice changes.
using System.Numerics;
using Velmo.Game.Play.Vehicle;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Frontend.Showroom;

/// <summary>
/// Assembles the showroom scene from code and returns the handles a controller needs to show it,
/// slide it and pick a vehicle. ShowroomStage.Build hangs everything under showCase, with the
/// vehicles nested as slider, turntable, holder and model, so that sliding, turning and choosing
/// each act on an object of their own. The stage and each holder come back inactive: a caller has
/// to activate showCase and the one entry of Vehicles it wants seen. Camera is a separate call, and
/// its object stays outside the stage, so hiding the showroom leaves it on.
/// </summary>
public sealed class ShowroomRefs
{
    public GameObject ShowCase = null!;
    public GameObject VehicleSlider = null!;
    public GameObject TargetPoz = null!;
    public GameObject[] Vehicles = Array.Empty<GameObject>();
}

internal static class ShowroomStage
{
    /// <summary>Where the podium's top is; the models stand on it.</summary>
    public const float PodiumTop = 0.36f;
    /// <summary>The slide-in starts this far to the left of the podium.</summary>
    public const float SlideFrom = -9f;

    public static void Camera()
    {
        var cam = new GameObject("Main Camera");
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 36f;
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = Color.FromBytes(14, 20, 34);
        cam.transform.position = new Vector3(0f, 2.7f, 9.5f);
        // LookAt works from the current position, so it follows the move. From 2.7 high and 9.5
        // back to a point 0.9 high, the view tilts down by about 11 degrees.
        cam.transform.LookAt(new Vector3(0f, 0.9f, 0f));
    }

    public static ShowroomRefs Build()
    {
        var refs = new ShowroomRefs();
        var showCase = new GameObject("showCase");
        refs.ShowCase = showCase;

        // Placed by their centres: the floor is 0.1 thick and lies at -0.05, so its top is at 0,
        // and the podium rises from there to PodiumTop.
        Solid(showCase.transform, "floor", MeshBuilder.Cylinder(40f, 0.1f, 64), new Vector3(0, -0.05f, 0), new Material(Color.FromBytes(26, 32, 48)));
        Solid(showCase.transform, "podium", MeshBuilder.Cylinder(3.4f, PodiumTop, 64), new Vector3(0, PodiumTop / 2, 0), new Material(Color.FromBytes(70, 78, 96)));
        var ring = new Material(Color.FromBytes(56, 189, 248), ShaderKind.Unlit) { emission = Color.FromBytes(56, 189, 248) };
        // Slightly wider than the podium, 3.55 against 3.4, so its rim shows. Its top is at 0.35,
        // just under the podium's 0.36, which keeps the two surfaces from flickering in one plane.
        Solid(showCase.transform, "podiumRing", MeshBuilder.Cylinder(3.55f, 0.08f, 64), new Vector3(0, PodiumTop - 0.05f, 0), ring);

        // Wall panels behind the stage, with lit strips between them.
        var wall = new Material(Color.FromBytes(34, 44, 66));
        var strip = new Material(Color.FromBytes(255, 196, 40), ShaderKind.Unlit) { emission = Color.FromBytes(255, 196, 40) };
        for (int i = -3; i <= 3; i++)
        {
            float x = i * 4.2f;
            // The outer panels come forward and turn inwards, so the wall bends round the stage: i
            // = 0 stands at z = -9, i = 2 at x = 8.4 and z = -6.6 with a yaw of -24.
            float z = -9f + MathF.Abs(i) * 1.2f;
            Solid(showCase.transform, "wallPanel" + (i + 3), MeshBuilder.Box(new Vector3(4f, 7f, 0.3f), uvTile: 0f), new Vector3(x, 3.5f, z), wall, yaw: i * -12f);
            // Half of the 4.2 step to the right, which is the gap between two panels 4 wide.
            Solid(showCase.transform, "wallStrip" + (i + 3), MeshBuilder.Box(new Vector3(0.12f, 6f, 0.35f), uvTile: 0f), new Vector3(x + 2.1f, 3.2f, z + 0.05f), strip, yaw: i * -12f);
        }

        var key = new GameObject("showroomKeyLight", showCase.transform);
        key.AddComponent<Light>().intensity = 1.2f;
        key.transform.position = new Vector3(4f, 8f, 6f);
        key.transform.LookAt(Vector3.Zero);

        var target = new GameObject("targetPoz", showCase.transform);
        // Same height and depth as the slider's start, so the way between them runs along x alone,
        // from -9 to 0.
        target.transform.position = new Vector3(0, PodiumTop, 0);
        refs.TargetPoz = target;

        var slider = new GameObject("vehicleSlider", showCase.transform);
        slider.transform.position = new Vector3(SlideFrom, PodiumTop, 0);
        var glide = slider.AddComponent<Vehicleslider>();
        glide.smooth = 3.5f;
        glide.targetPoz = target;
        refs.VehicleSlider = slider;

        // A child of the slider, so its turning leaves the slide's direction alone. It starts at
        // -35 degrees, which shows the first vehicle at an angle.
        var turntable = new GameObject("turntable", slider.transform);
        turntable.transform.localRotation = Transform.EulerToQuaternion(new Vector3(0, -35f, 0));
        turntable.AddComponent<ShowroomTurntable>();

        // Loaded once and shared by the paint component of each model.
        var bodies = VehicleTextures.Bodies();
        refs.Vehicles = new GameObject[VehicleModels.Count];
        for (int i = 0; i < VehicleModels.Count; i++)
        {
            var holder = new GameObject("Vehicles" + i, turntable.transform);
            var model = VehicleModels.Build(i, holder.transform);
            var paint = model.Body.gameObject.AddComponent<textureSelection>();
            paint.taxiTexture = bodies;
            paint.isCarSelection = true;
            // Hidden by its holder, so the model's own objects keep their active state. Entry i,
            // the holder's name and VehicleModels.Build all use the same vehicle number.
            holder.SetActive(false);
            refs.Vehicles[i] = holder;
        }

        showCase.SetActive(false);
        return refs;
    }

    // Not static scenery: the whole stage is shown and hidden with the showroom.
    private static void Solid(Transform parent, string name, Mesh mesh, Vector3 position, Material material, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.position = position;
        if (yaw != 0f) go.transform.localRotation = Transform.EulerToQuaternion(new Vector3(0, yaw, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }
}
