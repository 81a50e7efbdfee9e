// The blueprints of the game's own course data, made once per run and shared by every load of
// the gameplay scene. Checking the data comes first: a broken entry stops the scene build.
namespace Velmo.Game.Scenes.World;

public static class WorldBlueprints
{
    /// <summary>The blueprints of any course data: the game's own come from the cache, others are checked and built afresh.</summary>
    public static (Blueprint shared, Func<int, Blueprint> level) For(CourseData data)
    {
        if (ReferenceEquals(data, CourseData.Standard))
        {
            EnsureValid();
            return (Shared, Level);
        }
        CourseCheck.Validate(data);
        var cache = new Blueprint?[data.Levels.Length];
        return (LevelBuilder.BuildShared(data), i => cache[i] ??= LevelBuilder.BuildLevel(data, i));
    }

    private static readonly Lazy<bool> Checked = new(() => { CourseCheck.Validate(CourseData.Standard); return true; });
    private static readonly Lazy<Blueprint> SharedBlueprint = new(() => LevelBuilder.BuildShared(CourseData.Standard));
    private static readonly Blueprint?[] Levels = new Blueprint?[CourseData.Standard.Levels.Length];

    /// <summary>Throws <see cref="CourseDataException"/> naming every broken entry of the game's course data.</summary>
    public static void EnsureValid() => _ = Checked.Value;

    public static Blueprint Shared => SharedBlueprint.Value;

    public static Blueprint Level(int index)
    {
        lock (Levels) return Levels[index] ??= LevelBuilder.BuildLevel(CourseData.Standard, index);
    }
}
