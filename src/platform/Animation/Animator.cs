// Animation controllers with boolean parameters. What a parameter animates is up to the
// animation components on the same object (for example the walk cycle of a pedestrian).
namespace Velmo.Platform.Animation;

public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();

    public void SetBool(string parameter, bool value) => bools[parameter] = value;
    public bool GetBool(string parameter) => bools.GetValueOrDefault(parameter);
}
