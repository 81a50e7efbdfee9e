// The showroom's vehicle index and its two arrows.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.Frontend.Showroom;

/// <summary>
/// Keeps the chosen vehicle index and makes the showroom match it. Start shows the vehicle and
/// board of the current index; each arrow press then changes the index, resets the slider, updates
/// the arrows and calls ShowOnly. The index is static, so Vehicleslider, textureSelection and
/// Spawner read it without a reference to this component.
/// </summary>
public sealed class carselection : Component
{
    /// <summary>The vehicle index 0 to 5, for the whole run.</summary>
    public static int loadedVehicle;
    public static bool isCameraCall;

    /// <summary>Element 0 the "next" arrow, element 1 the "back" arrow.</summary>
    public GameObject[] sarBtn = Array.Empty<GameObject>();
    public GameObject[] Vehicles = Array.Empty<GameObject>();
    public GameObject[] dashBoard = Array.Empty<GameObject>();
    public GameObject? vehicleSlider;

    /// <summary>
    /// Start records this before any glide, and each press puts the slider back here so that
    /// Vehicleslider can bring the new vehicle in.
    /// </summary>
    private Vector3 intialPoz;

    protected override void Start()
    {
        intialPoz = vehicleSlider!.transform.position;
        Vehicles[loadedVehicle].SetActive(true);
        dashBoard[loadedVehicle].SetActive(true);
    }

    public void onpressedbutton(string s)
    {
        if (s == "next")
        {
            vehicleSlider!.transform.position = intialPoz;
            loadedVehicle += 1;
            Debug.Log("loadedVehicles :" + loadedVehicle);
            // Going from 4 to 5 hides this arrow, as going from 1 to 0 hides the other.
            sarBtn[0].SetActive(loadedVehicle != 5);
            sarBtn[1].SetActive(true);
            ShowOnly(loadedVehicle);
        }
        if (s == "back")
        {
            loadedVehicle -= 1;
            vehicleSlider!.transform.position = intialPoz;
            sarBtn[0].SetActive(true);
            sarBtn[1].SetActive(loadedVehicle != 0);
            ShowOnly(loadedVehicle);
        }
    }

    private void ShowOnly(int index)
    {
        foreach (var v in Vehicles) v.SetActive(false);
        foreach (var d in dashBoard) d.SetActive(false);
        Vehicles[index].SetActive(true);
        dashBoard[index].SetActive(true);
    }
}
