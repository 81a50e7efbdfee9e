// Placeholder: filled in by its subsystem's work.
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class lockinset : Component
{

}
