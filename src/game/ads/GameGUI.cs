// Placeholder: filled in by its subsystem's work.
using Velmo.Platform;

namespace Velmo.Game.Ads;

public sealed class GameGUI : Component
{

}
