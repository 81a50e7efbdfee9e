// The host's scripted keys and pointer, plus gamepad buttons pressed for one frame: Xvfb has no
// gamepad, so menu tests press its buttons through this input source.
using Velmo.Platform;

namespace Velmo.Tests.Support;

public sealed class ScriptedPad(ScriptedInput keys) : IInputSource
{
    private readonly HashSet<GamepadButton> next = new();

    public void Press(GamepadButton b) => next.Add(b);

    public void Poll(InputFrame frame)
    {
        keys.Poll(frame);
        frame.GamepadPressed.UnionWith(next);
        frame.GamepadHeld.UnionWith(next);
        next.Clear();
    }
}
