// Scenes by build index and name. The game registers a builder for each scene; a load
// requested during a frame happens at the end of that frame (see Runtime).
namespace Velmo.Platform;

public sealed record SceneRequest(int? BuildIndex, string? Name);

public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action build)
    {
        BuildIndex = buildIndex; Name = name; Build = build;
    }
    public int BuildIndex { get; }
    public string Name { get; }
    public Action Build { get; }
}

public readonly record struct Scene(int buildIndex, string name);

public sealed class SceneManagerState
{
    internal SceneDefinition? Active;
    internal SceneRequest? Requested;
}

public static class SceneRegistry
{
    private static readonly List<SceneDefinition> Scenes = new();

    public static IReadOnlyList<SceneDefinition> All => Scenes;

    public static void Register(int buildIndex, string name, Action build)
    {
        Scenes.RemoveAll(s => s.BuildIndex == buildIndex || s.Name == name);
        Scenes.Add(new SceneDefinition(buildIndex, name, build));
    }

    public static bool Exists(string nameOrIndex) => TryResolve(nameOrIndex, out _);

    public static bool TryResolve(string nameOrIndex, out SceneRequest request)
    {
        if (int.TryParse(nameOrIndex, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
            request = new SceneRequest(index, null);
        else
            request = new SceneRequest(null, nameOrIndex);
        var r = request;
        return Scenes.Any(s => Matches(s, r));
    }

    internal static SceneDefinition Resolve(SceneRequest request) =>
        Scenes.FirstOrDefault(s => Matches(s, request))
        ?? throw new ArgumentException($"No scene {(request.Name != null ? $"named \"{request.Name}\"" : $"with build index {request.BuildIndex}")} is registered.");

    private static bool Matches(SceneDefinition s, SceneRequest r) =>
        r.Name != null ? s.Name == r.Name : s.BuildIndex == r.BuildIndex;
}

public static class SceneManager
{
    /// <summary>Raised after a scene has been built and its wake steps have run; services that
    /// draw across scenes (the ad overlays) put their objects into the new scene here.</summary>
    public static event Action<Scene>? sceneLoaded;

    internal static void RaiseSceneLoaded(Scene scene)
    {
        var handlers = sceneLoaded;
        if (handlers == null) return;
        foreach (Action<Scene> h in handlers.GetInvocationList())
        {
            try { h(scene); }
            catch (Exception e) { Debug.LogError($"sceneLoaded handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Requests a load at the end of the current frame; the last request of a frame wins.</summary>
    public static void LoadScene(int buildIndex) => Request(new SceneRequest(buildIndex, null));

    public static void LoadScene(string name) => Request(new SceneRequest(null, name));

    public static Scene GetActiveScene()
    {
        var a = Runtime.Current.Scenes.Active;
        return a == null ? new Scene(-1, "") : new Scene(a.BuildIndex, a.Name);
    }

    private static void Request(SceneRequest r)
    {
        SceneRegistry.Resolve(r); // a bad name fails here, at the caller, not at the end of the frame
        Runtime.Current.Scenes.Requested = r;
    }
}
