// Level setup: turns the one gameplay scene into the chosen level when it wakes.
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play.Course;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Game.Play;

/// <summary>
/// Prepares the scene for the chosen level and vehicle in a single pass through Awake. It reads
/// goToLevel and loadedVehicle, activates one scenery and one vehicle, then places the vehicle and,
/// in career mode, the gates listed in CourseTable. Place does the moving for both.
/// </summary>
public sealed class Spawner : Component
{
    public GameObject whiteVelmo = null!;
    public GameObject[] VehicleStartPosition = Array.Empty<GameObject>();
    public GameObject[] gatePointPos = Array.Empty<GameObject>();
    public GameObject[] gate = Array.Empty<GameObject>();
    public GameObject[] levels = Array.Empty<GameObject>();
    private GameObject? Vehicle;
#pragma warning disable CS0169 // part of the component's declared data; no step uses it
    private int i;
#pragma warning restore CS0169

    /// <summary>Resource templates of vehicles 1 to 5; vehicle 0 is the scene's own whiteVelmo.</summary>
    public static readonly string[] VehicleTemplateNames = { "", "rangerrover", "jeep_8", "VEHICLE_SUV", "4WDSUV", "jeep" };

    protected override void Awake()
    {
        // The scene's own vehicle is hidden first, so it does not stand beside an instantiated one
        // when the choice is 1 to 5.
        whiteVelmo.SetActive(false);
        foreach (var level in levels) level.SetActive(false);
        levels[AppController.goToLevel].SetActive(true);

        int vehicle = carselection.loadedVehicle;
        if (vehicle == 0)
        {
            whiteVelmo.SetActive(true);
            Vehicle = whiteVelmo;
        }
        else if (vehicle >= 1 && vehicle <= 5)
        {
            Vehicle = Instantiate(Resources.Load(VehicleTemplateNames[vehicle]));
        }

        // Outside career mode the vehicle takes start point 0 whatever the level, the gates in
        // this array stay hidden, and no course row is read.
        if (!AppController.IsCareerMode)
        {
            Place(Vehicle!, VehicleStartPosition[0]);
            foreach (var g in gate) g.SetActive(false);
            return;
        }

        foreach (var g in gate) g.SetActive(false);
        var row = CourseTable.Row(AppController.goToLevel);
        // Set during Awake because GamePLayController.Start sizes its coin texts from it, and its
        // last-gate test compares against it.
        AppController.GateNumber = row.GateNumber;
        for (int g = 0; g < row.GateNumber; g++) gate[g].SetActive(true);
        Place(Vehicle!, VehicleStartPosition[row.Start]);
        // Gate g goes to the point named by entry g of the row. Level 4 lists 10, 11, 12 and 34,
        // so gates 0 to 3 stand there and the rest stay hidden.
        for (int g = 0; g < row.GateNumber; g++) Place(gate[g], gatePointPos[row.GatePoints[g]]);

        if (AppController.goToLevel == 1 || AppController.goToLevel == 2)
            Debug.Log("level No :" + AppController.goToLevel);
    }

    /// <summary>
    /// Copies position and rotation only; an object without a Rigidbody is simply moved.
    /// </summary>
    private static void Place(GameObject obj, GameObject at)
    {
        obj.transform.position = at.transform.position;
        obj.transform.rotation = at.transform.rotation;
        // A body moved by hand must jump with its transform, not slide there.
        obj.GetComponent<Rigidbody>()?.SyncFromTransform();
    }
}
