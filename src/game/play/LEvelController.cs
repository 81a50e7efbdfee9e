// The gameplay scene's own buttons: pause and resume, the result panels' next, reply and menu,
// the steering choice and the cross-promotion links.
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.Play;

/// <summary>
/// Handles the buttons of the gameplay scene through one method, ButtonClick, which picks the
/// action by the string it receives. PauseShortcuts sends "pause" through the same method and
/// checks IsPaused first, so key and button pause alike. Leaving a panel goes through Restore
/// before a scene loads or play resumes. Steering choices are written to the shared
/// VehicleSettings.
/// </summary>
public sealed class LEvelController : Component
{
    public GameObject pauseMenu = null!;
    public GameObject loadingObj = null!;
    public GameObject Cam_Object = null!;
    public GameObject soundfail = null!;
    public GameObject soundsuccess = null!;
    private bool ispaused;

    /// <summary>The pause menu is open.</summary>
    public bool IsPaused => ispaused;

    protected override void Awake()
    {
        // Every visit starts with the on-screen wheel, whatever the last visit chose.
        VehicleSettings.TiltSteering = false;
        // Two flags encode three modes: wheel, tilt, and left and right buttons when both are
        // false. Every switch therefore writes both.
        VehicleSettings.WheelSteering = true;
        VehicleSettings.Handling = HandlingPreset.Simulation;
    }

    protected override void Start() => ispaused = false;

    public void ButtonClick(string s)
    {
        if (s == "next")
        {
            loadingObj.SetActive(true);
            Restore();
            // The value 1 is stored under the current level's key and saved before the scene
            // changes. IsLevelSelection is set before the load too, so that it is in place when
            // scene 1 starts.
            PlayerPrefs.SetInt(StoredKeys.Level(AppController.goToLevel), 1);
            PlayerPrefs.Save();
            loadingObj.SetActive(false);
            loadingObj.SetActive(true);
            AppController.gameEnd = false;
            AppController.IsLevelSelection = true;
            SceneManager.LoadScene(1);
        }
        if (s == "reply")
        {
            Restore();
            // Reloading the active scene runs Spawner.Awake again with goToLevel unchanged, so the
            // same level is set up afresh.
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        }
        if (s == "menu")
        {
            Restore();
            SceneManager.LoadScene(0);
        }
        if (s == "ad1") { Debug.Log("ad 1"); Application.OpenURL(AdIds.CrossPromotionLink(1)); }
        if (s == "ad2") { Debug.Log("ad 2"); Application.OpenURL(AdIds.CrossPromotionLink(2)); }
        if (s == "ad3") { Debug.Log("ad 3"); Application.OpenURL(AdIds.CrossPromotionLink(3)); }
        if (s == "ad4") Application.OpenURL(AdIds.CrossPromotionLink(4));
        if (s == "ad5") Application.OpenURL(AdIds.CrossPromotionLink(5));
        if (s == "steering")
        {
            VehicleSettings.TiltSteering = false;
            VehicleSettings.WheelSteering = true;
        }
        if (s == "tilt")
        {
            VehicleSettings.TiltSteering = true;
            VehicleSettings.WheelSteering = false;
        }
        if (s == "LftRigjtBtns")
        {
            VehicleSettings.TiltSteering = false;
            VehicleSettings.WheelSteering = false;
        }
        if (s == "resume")
        {
            Restore();
            // Resume undoes what pause did to the camera: the follow script runs again and the
            // body is released.
            Cam_Object.GetComponent<CarCamera>()!.enabled = true;
            Cam_Object.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
            pauseMenu.SetActive(false);
            ispaused = false;
        }
        if (s == "pause")
        {
            soundfail.SetActive(false);
            soundsuccess.SetActive(false);
            // The camera is held in two ways, its body frozen and its CarCamera disabled, so
            // resume must reverse both.
            Cam_Object.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeAll;
            Cam_Object.GetComponent<CarCamera>()!.enabled = false;
            pauseMenu.SetActive(true);
            ispaused = true;
            // Time is slowed through a global scale, which is why Restore sets it back to 1 on
            // each way out.
            Time.timeScale = Time.PausedScale;
        }
    }

    // Every way on from a panel: full speed again and both result sounds silenced.
    private void Restore()
    {
        Time.timeScale = 1f;
        soundfail.SetActive(false);
        soundsuccess.SetActive(false);
    }
}
