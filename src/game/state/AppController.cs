// Global game state: class-wide values created at program start, shared by every scene.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.State;

public sealed class AppController : Component
{
}
