// Notes every collision of the car it sits on, for a drive's report.
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Tests.Play;

public sealed class BumpLog : Component
{
    public readonly List<(string With, float Speed, float At)> Log = new();

    protected override void OnCollisionEnter(Collision collision) =>
        Log.Add((collision.gameObject.name, collision.relativeVelocity.Length(), Time.time));
}
