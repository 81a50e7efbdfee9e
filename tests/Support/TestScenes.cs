// Small scenes for engine and script tests, registered beside the game's own under build
// indices the game does not use.
using Velmo.Platform;

namespace Velmo.Tests.Support;

public static class TestScenes
{
    public const string Empty = "testEmpty";
    public const int EmptyIndex = 90;
    public const string Other = "testOther";
    public const int OtherIndex = 91;

    /// <summary>What <see cref="Other"/> builds beside its marker object; tests set it after Register.</summary>
    public static Action? BuildOther;

    public static void Register()
    {
        BuildOther = null;
        SceneRegistry.Register(EmptyIndex, Empty, () => { });
        SceneRegistry.Register(OtherIndex, Other, () =>
        {
            new GameObject("otherMarker");
            BuildOther?.Invoke();
        });
    }
}
