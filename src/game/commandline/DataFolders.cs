// Where the game keeps its files. On Linux the XDG base directories: saves and the log in
// $XDG_DATA_HOME/velmo-drive (~/.local/share/velmo-drive), deployment settings in
// $XDG_CONFIG_HOME/velmo-drive, F12 screenshots in the user's pictures folder
// ($XDG_PICTURES_DIR from the environment, else from user-dirs.dirs, else ~/Pictures).

namespace Velmo.Game.CommandLine;

public sealed record DataFolders(string DataDir, string ConfigDir, string PicturesDir, string? OptionsDir = null)
{
    public const string AppFolder = "velmo-drive";

    public string StoreFile => Path.Combine(DataDir, "progress.json");
    public string LogFile => Path.Combine(DataDir, "velmo.log");
    /// <summary>The log of the run before this one.</summary>
    public string PreviousLogFile => Path.Combine(DataDir, "velmo-prev.log");
    /// <summary>Held locked by the running game, so a second game on the same folder stops at once.</summary>
    public string LockFile => Path.Combine(DataDir, "velmo.lock");
    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");
    /// <summary>The player's options: in the config folder, or with --data-dir in that folder, so a throw-away profile holds everything the game writes.</summary>
    public string OptionsFile => Path.Combine(OptionsDir ?? ConfigDir, Velmo.Game.State.GameOptions.FileName);

    /// <summary>
    /// The folders for this user; <paramref name="dataDirOption"/> (--data-dir) replaces the data
    /// folder. <paramref name="env"/> reads environment variables (tests pass their own).
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no home folder and no --data-dir.</exception>
    public static DataFolders Resolve(string? dataDirOption, Func<string, string?> env)
    {
        string? home = NonEmpty(env("HOME")) ?? NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        string? data = dataDirOption != null ? Path.GetFullPath(dataDirOption) : null;
        string? config;
        string? pictures;

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            data ??= Under(NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)), AppFolder);
            config = Under(NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)), AppFolder);
            pictures = NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
        }
        else
        {
            data ??= Under(Xdg(env("XDG_DATA_HOME")) ?? Under(home, Path.Combine(".local", "share")), AppFolder);
            var configHome = Xdg(env("XDG_CONFIG_HOME")) ?? Under(home, ".config");
            config = Under(configHome, AppFolder);
            pictures = Xdg(env("XDG_PICTURES_DIR")) ?? UserPicturesDir(configHome, home);
        }

        if (data == null) throw new InvalidOperationException("No home folder is known (HOME is not set); name a data folder with --data-dir DIR.");
        config ??= data;
        if (pictures == null || !Directory.Exists(pictures)) pictures = Path.Combine(data, "screenshots");
        return new DataFolders(data, config, pictures, dataDirOption != null ? data : null);
    }

    // XDG base directories must be absolute; relative values are ignored.
    private static string? Xdg(string? value) => NonEmpty(value) is { } v && Path.IsPathRooted(v) ? v : null;

    /// <summary>XDG_PICTURES_DIR from user-dirs.dirs, else ~/Pictures.</summary>
    private static string? UserPicturesDir(string? configHome, string? home)
    {
        if (configHome != null && home != null)
        {
            try
            {
                var file = Path.Combine(configHome, "user-dirs.dirs");
                if (File.Exists(file))
                {
                    foreach (var raw in File.ReadLines(file))
                    {
                        var line = raw.Trim();
                        if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                        var value = line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                        if (Path.IsPathRooted(value)) return value;
                    }
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return Under(home, "Pictures");
    }

    private static string? Under(string? root, string child) => root == null ? null : Path.Combine(root, child);

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
