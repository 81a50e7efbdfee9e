// The blueprints of the game's own course data, made once per run and shared by every load of
// the gameplay scene. Checking the data comes first: a broken entry stops the scene build.
using Velmo.Game.Play.Course;

namespace Velmo.Game.World.City;

public static class WorldBlueprints
{
    /// <summary>The blueprints of any course data: the game's own come from the cache, others are checked and built afresh.</summary>
    public static (Blueprint shared, Func<int, Blueprint> level) For(CourseData data)
    {
        if (ReferenceEquals(data, CourseData.Standard))
        {
            BuildAll();
            return (Shared, Level);
        }
        CourseCheck.Validate(data);
        var cache = new Blueprint?[data.Levels.Length];
        return (LevelBuilder.BuildShared(data), i => cache[i] ??= LevelBuilder.BuildLevel(data, i));
    }

    private static readonly Lazy<bool> Checked = new(() => { CourseCheck.Validate(CourseData.Standard); return true; });
    private static readonly Lazy<Blueprint> SharedBlueprint = new(() => LevelBuilder.BuildShared(CourseData.Standard));
    private static readonly Lazy<Blueprint>[] Levels = Enumerable.Range(0, CourseData.Standard.Levels.Length)
        .Select(i => new Lazy<Blueprint>(() => LevelBuilder.BuildLevel(CourseData.Standard, i))).ToArray();

    /// <summary>Throws <see cref="CourseDataException"/> naming every broken entry of the game's course data.</summary>
    public static void EnsureValid() => _ = Checked.Value;

    public static Blueprint Shared => SharedBlueprint.Value;

    public static Blueprint Level(int index) => Levels[index].Value;

    /// <summary>
    /// Builds the shared blueprint and every level's side by side, on the thread pool; the first
    /// gameplay load then waits for the slowest level, not for all ten in a row.
    /// </summary>
    public static void BuildAll()
    {
        EnsureValid();
        var shared = Task.Run(() => Shared);
        Parallel.For(0, CourseData.Standard.Levels.Length, i => Level(i));
        shared.Wait();
    }

    /// <summary>Starts <see cref="BuildAll"/> at launch, so that the splash and the menus hide it; a failure shows at the gameplay load.</summary>
    public static void BuildInBackground() => Task.Run(() =>
    {
        try { BuildAll(); }
        catch (Exception) { }
    });
}
