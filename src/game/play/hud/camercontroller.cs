// The two camera buttons: each shows the other and records the choice, which the chase camera
// reads to pick its view.
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;

namespace Velmo.Game.Play.Hud;

public sealed class camercontroller : Component
{
    public GameObject[] buttons = Array.Empty<GameObject>();

    public void pressedbutton(string s)
    {
        if (s == "cam1")
        {
            buttons[0].SetActive(true);
            buttons[1].SetActive(false);
            carselection.isCameraCall = true;
        }
        if (s == "cam2")
        {
            buttons[0].SetActive(false);
            buttons[1].SetActive(true);
            carselection.isCameraCall = false;
        }
    }

    /// <summary>The camera key: presses whichever of the two buttons is on show.</summary>
    public void Toggle() => pressedbutton(carselection.isCameraCall ? "cam2" : "cam1");

    protected override void Update()
    {
        if (Input.GetActionDown(InputAction.Camera)) Toggle();
    }
}
