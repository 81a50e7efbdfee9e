// A padlock over a button: while it is up, the button under it cannot be pressed from the
// keyboard or a gamepad either (the pointer already hits the padlock first).
using Velmo.Platform;
using Velmo.Platform.UI;

namespace Velmo.Game.Frontend;

public sealed class LockCover : Component
{
    public Button? covered;

    protected override void OnEnable() => covered!.interactable = false;

    protected override void OnDisable() => covered!.interactable = true;
}
