// The gameplay scene's HUD canvas, panels and level controllers: level setup, the countdown,
// the coin and gate displays, the pause menu, the result panels, the chase camera and the ads.
// Objects that a component's field refers to are named after that field.
using System.Numerics;
using Velmo.Game.Ads;
using Velmo.Game.Frontend.Options;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Play.BestRuns;
using Velmo.Game.Play.Course;
using Velmo.Game.Play.Vehicle;
using Velmo.Game.State;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play.Hud;

/// <summary>What the HUD layer built, for the layers above it and for tests.</summary>
public sealed class HudRefs
{
    public required Spawner Spawner;
    public required timer Countdown;
    public required LEvelController LevelController;
    public required camercontroller CameraButtons;
    public required GameObject Canvas;
    public required GameObject CamObject;
    public required CubeScript[] GateMarkers;
    public required CoinsController Bank;
    public required BestRun BestRun;
    public required Ghost Ghost;
}

public static class GameplayHud
{
    /// <summary>Builds the HUD layer; with course data that does not fit the world it says why in the log and builds no level.</summary>
    public static HudRefs? Build(WorldRefs world)
    {
        try
        {
            CourseTable.Validate(world.StartPoints.Length, world.GatePoints.Length, world.Gates.Length, world.Levels.Length);
            if (world.WhiteVelmo == null) throw new InvalidDataException("Course data: the scene has no whiteVelmo.");
        }
        catch (InvalidDataException e)
        {
            // A broken course is a broken scene: name the entry and leave the level unbuilt rather than crash the game.
            Debug.LogError(e.Message);
            return null;
        }

        var spawner = new GameObject("Spawner").AddComponent<Spawner>();
        spawner.whiteVelmo = world.WhiteVelmo;
        spawner.VehicleStartPosition = world.StartPoints;
        spawner.gatePointPos = world.GatePoints;
        spawner.gate = world.Gates;
        spawner.levels = world.Levels;

        var successSound = SoundObject("successSound", HudSounds.Success);
        var failureSound = SoundObject("failureSound", HudSounds.Failure);

        var canvas = Ui.Canvas("HudCanvas", 10);
        var ct = canvas.transform;

        var coins = HudPanels.CoinsPanel(ct);
        var countdown = HudPanels.Countdown(ct, CourseTimes.Limits(world));
        var markers = HudPanels.GateMarkers(ct, world.Levels);

        var levelObj = new GameObject("LevelController");
        var level = levelObj.AddComponent<LEvelController>();
        levelObj.AddComponent<PauseShortcuts>().levelController = level;
        // After the level's own steering choice, so the player's default has the last word.
        levelObj.AddComponent<DesktopSteering>();

        HudPanels.PauseButton(ct, level);
        var cameraButtons = HudPanels.CameraButtons(ct);
        HudPanels.DrivingControls(ct);

        var failedText = Ui.Label(ct, "levelfailedText", "LEVEL FAILED", Ui.Center, new Vector2(0, -40), new Vector2(1000, 110), 84, TextAnchor.MiddleCenter, Ui.Theme.Danger);
        failedText.bold = true; failedText.outline = true;
        failedText.gameObject.SetActive(false);

        float par = CourseTimes.ParTime(world, Math.Clamp(AppController.goToLevel, 0, CourseTable.Levels - 1));
        var levelComplete = HudPanels.LevelComplete(ct, level, par);
        var levelFailed = HudPanels.LevelFailed(ct, level);
        HudPanels.GameOverPanels(ct, level);
        var pauseMenu = HudPanels.PauseMenu(ct, level);
        var loading = HudPanels.Loading(ct);

        // In-game ads: a rectangle beside the pause panel and a banner on the level-failed panel.
        AdPlacements.AddRotation(pauseMenu.transform, banner: false, Ui.Left, new Vector2(18, 0), new Vector2(216, 180));
        AdPlacements.AddRotation(levelFailed.transform, banner: true, Ui.Top, new Vector2(0, 186), new Vector2(416, 65));

        countdown.levelFailed = levelFailed;
        countdown.levelfailedText = failedText.gameObject;
        countdown.soundObj = failureSound;

        var best = new GameObject("bestRun").AddComponent<BestRun>();
        best.countdown = countdown;
        best.newRecord = levelComplete.transform.Find("newRecord")!.gameObject;
        best.runTime = levelComplete.transform.Find("runTime")!.gameObject.GetComponent<Text>()!;
        var ghost = new GameObject("ghost").AddComponent<Ghost>();
        ghost.countdown = countdown;
        ghost.model = GhostModel.Build;
        ghost.mapMark = GhostModel.MapMark;

        var cam = ChaseCamera(WaterLevel(world));
        level.pauseMenu = pauseMenu;
        level.loadingObj = loading;
        level.Cam_Object = cam;
        level.soundfail = failureSound;
        level.soundsuccess = successSound;

        new GameObject("AdsScript").AddComponent<AdsScript>();
        HudPanels.OptionsButton(pauseMenu, OptionsPanel.Build().ButtonClick);

        return new HudRefs
        {
            Spawner = spawner, Countdown = countdown, LevelController = level, CameraButtons = cameraButtons,
            Canvas = canvas, CamObject = cam, GateMarkers = markers, Bank = levelComplete.GetComponent<CoinsController>()!,
            BestRun = best, Ghost = ghost,
        };
    }

    private static GameObject SoundObject(string name, AudioClip clip)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = true;
        return go;
    }

    // The sea of the level on show, if it has one.
    private static float? WaterLevel(WorldRefs world)
    {
        int level = Math.Clamp(AppController.goToLevel, 0, CourseTable.Levels - 1);
        if (world.LevelWorlds.Length <= level || world.LevelWorlds[level].Water.Count == 0) return null;
        return world.LevelWorlds[level].Water.Max(w => w.transform.position.Y);
    }

    // The chase camera: a kinematic body without gravity that the pause freezes. The camera
    // buttons' choice picks its view; a car in the sea is watched from above the water.
    private static GameObject ChaseCamera(float? waterLevel)
    {
        var cam = new GameObject("Cam_Object");
        var camera = cam.AddComponent<Camera>();
        camera.depth = 1;
        camera.farClipPlane = 700f;
        var chase = cam.AddComponent<CarCamera>();
        chase.secondView = () => carselection.isCameraCall;
        if (waterLevel is { } w) chase.floorHeight = w + 1.5f;
        // The second view sits just ahead of the chosen vehicle's nose, at the height of its bonnet.
        var shape = VehicleModels.Shapes[Math.Clamp(carselection.loadedVehicle, 0, VehicleModels.Count - 1)];
        chase.secondViewAhead = shape.Length / 2f + 0.3f;
        chase.secondViewHeight = MathF.Max(0.8f, shape.BodyTop);
        var body = cam.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        cam.AddComponent<ChaseCameraTarget>();
        return cam;
    }
}
