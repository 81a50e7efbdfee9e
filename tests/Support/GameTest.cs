// Base of tests that run the game in the headless host: a fresh runtime, a store in a
// temporary folder, the class-wide values back at their launch values, and a quiet log.
using System.Reflection;
using System.Runtime.CompilerServices;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Hosts;
using Velmo.Platform.Rendering;
using Velmo.Platform.Settings;
using Velmo.Platform.Vehicles;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Velmo.Tests.Support;

public abstract class GameTest : IDisposable
{
    protected GameTest(float frameTime = 1f / 60f, int width = 1280, int height = 720)
    {
        LaunchState.Restore();
        Debug.EchoToStandardError = false;
        Debug.ClearMemory();
        DataDir = Directory.CreateTempSubdirectory("velmo-test-").FullName;
        Store = new KeyValueStore(Path.Combine(DataDir, "progress.json"));
        GameScenes.Register();
        DeploymentDefaults.Register();
        Host = new HeadlessHost(frameTime, width, height, Store);
        Velmo.Platform.Random.InitState(1234);
    }

    protected HeadlessHost Host { get; }
    protected KeyValueStore Store { get; }
    protected string DataDir { get; }

    /// <summary>The store as a fresh program start would read it from disk.</summary>
    protected KeyValueStore ReopenStore() => new(Path.Combine(DataDir, "progress.json"));

    /// <summary>Makes the choices the menus would make (mode, level index, vehicle) and loads the gameplay scene; no frame has run yet.</summary>
    protected void LoadLevel(bool career, int levelIndex, int vehicle = 0)
    {
        AppController.IsCareerMode = career;
        AppController.IsGamePlay = !career;
        AppController.goToLevel = levelIndex;
        carselection.loadedVehicle = vehicle;
        Host.Load(SceneNames.GamePlay);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The class-wide values of the game and engine as they were at launch.</summary>
internal static class LaunchState
{
    private static readonly List<(FieldInfo Field, object? Value)> Snapshot = new();
    // The engine's class-wide settings that the game or a player changes during a run.
    private static readonly Type[] PlatformSettings =
    {
        typeof(VehicleSettings), typeof(RenderSettings), typeof(Velmo.Platform.Ads.AdNetwork),
        typeof(AudioMixer), typeof(DisplaySettings), typeof(KeyBindings),
    };

    [ModuleInitializer]
    internal static void Capture()
    {
        foreach (var asm in new[] { typeof(GameScenes).Assembly, typeof(VehicleSettings).Assembly })
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                if (asm == typeof(VehicleSettings).Assembly && !PlatformSettings.Contains(type)) continue;
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.Contains("k__BackingField")) continue;
                    Snapshot.Add((f, f.GetValue(null)));
                }
            }
        }
    }

    public static void Restore()
    {
        foreach (var (f, v) in Snapshot) f.SetValue(null, v);
        Time.timeScale = 1f;
        DeploymentSettings.ResetOverrides();
    }
}
