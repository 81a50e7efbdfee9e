// What the command line asked for, checked and typed. Nothing here touches the store or a host.
using Velmo.Game.Play.Diagnostics;

namespace Velmo.Game.CommandLine;

public enum GameMode { Career, Free }

public sealed class LaunchOptions
{
    /// <summary>Scene name or build index; the splash scene (0) when not given.</summary>
    public string Scene { get; set; } = "0";
    public GameMode? Mode { get; set; }
    /// <summary>Level number 1 to 10, as the player counts them.</summary>
    public int? Level { get; set; }
    public int? Vehicle { get; set; }
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public string? Screenshot { get; set; }
    public string? DataDir { get; set; }
    public string? ScriptFile { get; set; }
    public string? SettingsFile { get; set; }
    public bool NoAds { get; set; }
    /// <summary>CSV file for one line of figures a frame (--profile).</summary>
    public string? ProfileFile { get; set; }
    /// <summary>CSV file the gameplay scene's physics steps are written to.</summary>
    public string? Telemetry { get; set; }
    /// <summary>Drive the career level to its outcome, and end with it.</summary>
    public AutopilotMode? Autopilot { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float FrameTime { get; set; } = 1f / 60f;
    public bool Help { get; set; }
    public bool Verbose { get; set; }
    /// <summary>Seed of the shared random generator; drawn (and logged) when not given.</summary>
    public int? Seed { get; set; }
}
