// Placeholder: filled in by its subsystem's work.
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class PAthFollow : Component
{

}
