// Game time. The runtime advances it once a frame; everything in the game reads it here.
namespace Velmo.Platform;

public static class Time
{
    /// <summary>Length of one physics step in game time.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>Longest frame the game will see; a load or a stall does not become a jump.</summary>
    public const float MaximumDeltaTime = 0.1f;
    /// <summary>The pause slows game time to this scale rather than stopping the engine.</summary>
    public const float PausedScale = 0.000001f;

    private static float scale = 1f;

    /// <summary>Scaled seconds since the previous frame; inside a physics step, the fixed step.</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime => FixedStep;
    /// <summary>Scaled game time since the program started.</summary>
    public static float time => (float)GameTime;
    /// <summary>Game time at full precision, for counting long runs.</summary>
    public static double timeAsDouble => GameTime;
    public static float unscaledTime => (float)UnscaledTime;
    public static int frameCount { get; internal set; }

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    internal static double GameTime;
    internal static double UnscaledTime;

    internal static void ResetClock()
    {
        GameTime = 0; UnscaledTime = 0; frameCount = 0; deltaTime = 0; unscaledDeltaTime = 0; scale = 1f;
    }
}
