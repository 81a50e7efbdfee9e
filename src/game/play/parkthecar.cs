// A marker of a parking spot. No behaviour.
using Velmo.Platform;

namespace Velmo.Game.Play;

public sealed class parkthecar : Component
{
}
