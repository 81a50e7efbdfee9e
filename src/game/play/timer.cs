// Placeholder: filled in by its subsystem's work.
using Velmo.Platform;

namespace Velmo.Game.Play;

public sealed class timer : Component
{

}
