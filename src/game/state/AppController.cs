// Global game state: class-wide values created at program start and shared by every scene.
// Nothing here is saved; the stored progress lives under the keys of StoredKeys.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Physics;

namespace Velmo.Game.State;

public sealed class AppController : Component
{
    // The ten values that carry the game's shared state.
    public static bool IsGamePlay;
    public static bool IsSound;
    public static bool IsCareerMode;
    public static bool IsLevelSelection;
    public static int GateNumber;
    public static int counter;
    public static bool gameEnd;
    public static bool iscylender;
    public static bool noGate;
    public static int goToLevel;

    // Declared for the whole run with their launch values; nothing in the game acts on them.
    public static int loadedLevel;
    public static int loadedVehicle;
    public static bool IsGreenMod = true;
    public static bool IsCarSelection;
    public static bool IsDesert;
    public static bool gamePause;
    public static float race;
    public static Vector3 vertexNo;
    public static float topUp = 0.4f;
    public static float colliderUp = 0.1f;
    public static int alreadyRated;
    public static int terrainNumber;
    public static int carSelection;
    public static int upgradeNumber;
    public static int coinsInThisRun;
    public static int totalCoins = 1000;
    public static int flips;
    public static int backFlips;
    public static bool characterGrounded;
    public static bool tireFrontGrounded;
    public static bool tireRearGrounded;
    public static bool carBodyGrounded;
    public static int airTime;
    public static bool screenEnd;
    public static int distanceCovered;
    public static GameObject? instantiatedCar;
    public static Vector3 instantiatedCarPosition;
    public static int limitInstantiatedLoop;
    public static bool carInstantiated;
    public static bool characterDestroyed;

    /// <summary>A length for the 1280-pixel reference width, in pixels of this screen.</summary>
    public static float getMWidth(float pWidth)
    {
        float a = pWidth * 100f, b = a / 1280f, c = b / 100f;
        return c * Screen.width;
    }

    /// <summary>A length for the 720-pixel reference height, in pixels of this screen.</summary>
    public static float getMHeight(float pHeight)
    {
        float a = pHeight * 100f, b = a / 720f, c = b / 100f;
        return c * Screen.height;
    }

    /// <summary>A length in pixels of this screen, in units of the 1280-pixel reference width.</summary>
    public static float getRWidth(float pWidth)
    {
        float a = pWidth * 100f, b = a / Screen.width, c = b / 100f;
        return c * 1280f;
    }

    /// <summary>A length in pixels of this screen, in units of the 720-pixel reference height.</summary>
    public static float getRHeight(float pHeight)
    {
        float a = pHeight * 100f, b = a / Screen.height, c = b / 100f;
        return c * 720f;
    }

    public static void ButtonsOff(GameObject[] offButton, bool trueOrFalse)
    {
        for (int i = 0; i < offButton.Length; i++) offButton[i].SetActive(trueOrFalse);
    }

    public static void CollidersOff(GameObject[] offCollider, bool trueOrFalse)
    {
        for (int i = 0; i < offCollider.Length; i++)
        {
            // An object without a 2D shape has nothing to switch.
            var shape = offCollider[i].GetComponent<Collider2D>();
            if (shape != null) shape.enabled = trueOrFalse;
        }
    }
}
