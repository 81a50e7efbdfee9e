// The main menu: the start of the selection flow, the sound switch, store links and quitting
// with the rate-us prompt.
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Frontend;

/// <summary>
/// Switches between the main menu, the vehicle selection and the quit dialogs by turning scene
/// objects on and off. MenuScreens.Build fills the object fields, and Start relies on them being
/// set. Buttons then send their string to ButtonClick, which does nothing for a string it does not
/// know. Of these, "play" reaches OnPlayButton through a timer.
/// </summary>
public sealed class mainmenu : Component
{
    public GameObject? menu;
    public GameObject? carSelection;
    public GameObject? showCase;
    public GameObject? loading;
    public GameObject? soundOn;
    public GameObject? soundOff;
    public GameObject? askToQuit;
    public GameObject? AskToRate;
    public GameObject? adParent;

    protected override void Start()
    {
        menu!.SetActive(true);
        carSelection!.SetActive(false);
        showCase!.SetActive(false);
        adParent!.SetActive(false);
        // The sound switch outlives the scene, so its controls must follow it on every load.
        soundOn!.SetActive(!AppController.IsSound);
        // Each control is named for what pressing it does, so soundOn shows while sound is off and
        // soundOff while it is on.
        soundOff!.SetActive(AppController.IsSound);
    }

    public void ButtonClick(string s)
    {
        if (s == "play")
        {
            Invoke(nameof(OnPlayButton), 0.4f);
            menu!.SetActive(false);
            // The index has to be back at 0 before the timer shows the vehicle panel, whose start
            // step displays the chosen vehicle.
            carselection.loadedVehicle = 0;
            adParent!.SetActive(true);
        }
        if (s == "rate") Application.OpenURL(StoreLinks.Rate);
        if (s == "more") Application.OpenURL(StoreLinks.DeveloperPage);
        if (s == "ad1") Application.OpenURL(StoreLinks.CrossPromotion(1));
        if (s == "ad2") Application.OpenURL(StoreLinks.CrossPromotion(2));
        if (s == "ad3") Application.OpenURL(StoreLinks.CrossPromotion(3));
        if (s == "ad4") Application.OpenURL(StoreLinks.CrossPromotion(4));
        if (s == "ad5") Application.OpenURL(StoreLinks.CrossPromotion(5));
        if (s == "soundOff")
        {
            soundOn!.SetActive(true);
            soundOff!.SetActive(false);
            AppController.IsSound = false;
        }
        if (s == "soundOn")
        {
            soundOff!.SetActive(true);
            AppController.IsSound = true;
            soundOn!.SetActive(false);
        }
        if (s == "quit")
        {
            // Here "later" stores nothing, so the next "quit" brings the rating prompt again,
            // while "now" sets the flag and leads later presses straight to the quit question.
            if (PlayerPrefs.GetInt(StoredKeys.IsRateUs) == 1) askToQuit!.SetActive(true);
            else AskToRate!.SetActive(true);
        }
        if (s == "yes") Application.Quit();
        if (s == "no") askToQuit!.SetActive(false);
        if (s == "now")
        {
            Application.OpenURL(StoreLinks.RatePrompt);
            PlayerPrefs.SetInt(StoredKeys.IsRateUs, 1);
            PlayerPrefs.Save();
            AskToRate!.SetActive(false);
        }
        if (s == "later")
        {
            AskToRate!.SetActive(false);
            askToQuit!.SetActive(true);
        }
    }

    public void OnPlayButton()
    {
        carSelection!.SetActive(true);
        showCase!.SetActive(true);
    }
}
