// Pauses the level the way its pause button does when the player presses the pause key (P unless
// rebound) or the gamepad's start button, or when the window loses focus. Resuming is left to
// the pause menu.
using Velmo.Platform;

namespace Velmo.Game.Play;

public sealed class PauseShortcuts : Component
{
    public LEvelController levelController = null!;

    protected override void Update()
    {
        if (levelController.IsPaused) return;
        if (Input.GetActionDown(InputAction.Pause) || Input.GetGamepadButtonDown(GamepadButton.Start) || Input.focusLost)
            levelController.ButtonClick("pause");
    }
}
