// The text of the vehicle on show and the unlock control that opens the unlock menu.
using Velmo.Game.Frontend.Showroom;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class cartest : Component
{
    public GameObject? optionmenu;
    /// <summary>Element k − 1 belongs to vehicle k (1 to 5).</summary>
    public GameObject[] text = Array.Empty<GameObject>();

    protected override void Start() => optionmenu!.SetActive(false);

    protected override void Update()
    {
        int v = carselection.loadedVehicle;
        if (v < 1) return;
        foreach (var t in text) t.SetActive(false);
        text[v - 1].SetActive(true);
    }

    public void onpressed(string s)
    {
        if (s == "unlock") optionmenu!.SetActive(true);
    }
}
