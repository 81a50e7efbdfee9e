// The player's options, kept in options.json: the two volumes, the display choices, the keys,
// the steering mode a level starts with and the ghost. Most of them live where they act (the
// audio mixer, the display settings, the key bindings); this class reads and writes them as one
// file, saved crash-safe after every change. A file that cannot be read is set aside and the
// defaults are used.
using System.Globalization;
using System.Text.Json;
using Velmo.Platform;
using Velmo.Platform.Audio;
using Velmo.Platform.Rendering;
using Velmo.Platform.Vehicles;

namespace Velmo.Game.State;

public static class GameOptions
{
    public const string FileName = "options.json";

    /// <summary>The translucent car of the best run drives along on the next visit of a level.</summary>
    public static bool Ghost = true;

    /// <summary>The steering a level starts with on the desktop; the pause menu still switches it for the visit.</summary>
    public static SteeringMode Steering = SteeringMode.Wheel;

    /// <summary>Where the options are saved; null keeps them in memory only.</summary>
    public static string? FilePath;

    public static int MusicVolume
    {
        get => Percent(AudioMixer.MusicVolume);
        set => AudioMixer.MusicVolume = Math.Clamp(value, 0, 100) / 100f;
    }

    public static int EffectsVolume
    {
        get => Percent(AudioMixer.EffectsVolume);
        set => AudioMixer.EffectsVolume = Math.Clamp(value, 0, 100) / 100f;
    }

    public static bool Fullscreen
    {
        get => DisplaySettings.Fullscreen;
        set => DisplaySettings.Fullscreen = value;
    }

    public static bool VSync
    {
        get => DisplaySettings.VSync;
        set => DisplaySettings.VSync = value;
    }

    /// <summary>Percent of the window the 3D view is drawn at, 50 to 100.</summary>
    public static int RenderScale
    {
        get => Percent(DisplaySettings.RenderScale);
        set => DisplaySettings.RenderScale = Math.Clamp(value, 50, 100) / 100f;
    }

    public static DrawDistance DrawDistance
    {
        get => DisplaySettings.DrawDistance;
        set => DisplaySettings.DrawDistance = value;
    }

    /// <summary>Every option back at its first-launch value (in memory; nothing is written).</summary>
    public static void ResetToDefaults()
    {
        MusicVolume = 100;
        EffectsVolume = 100;
        Fullscreen = false;
        VSync = true;
        RenderScale = 100;
        DrawDistance = DrawDistance.Far;
        Steering = SteeringMode.Wheel;
        Ghost = true;
        KeyBindings.ResetToDefaults();
    }

    /// <summary>Reads the options from <paramref name="path"/> (absent: the defaults) and saves there from now on.</summary>
    public static void Load(string path)
    {
        FilePath = path;
        ResetToDefaults();
        if (!File.Exists(path)) return;
        try
        {
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes.ToArray());
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            ResetToDefaults();
            SafeFile.PutAside(path, e.Message, "The options", "the game starts from the default options");
        }
    }

    /// <summary>Writes the options now; a failed write is logged and the game goes on with them in memory.</summary>
    public static void Save()
    {
        if (FilePath == null) return;
        try { SafeFile.Write(FilePath, Serialize()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Saving the options failed: {e.Message}");
        }
    }

    public static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("musicVolume", MusicVolume);
            w.WriteNumber("effectsVolume", EffectsVolume);
            w.WriteBoolean("fullscreen", Fullscreen);
            w.WriteBoolean("vsync", VSync);
            w.WriteNumber("renderScale", RenderScale);
            w.WriteString("drawDistance", DrawDistance == DrawDistance.Near ? "near" : "far");
            w.WriteString("steering", SteeringName(Steering));
            w.WriteBoolean("ghost", Ghost);
            w.WriteStartObject("keys");
            foreach (var action in KeyBindings.Actions)
            {
                w.WriteStartArray(ActionKey(action));
                for (int slot = 0; slot < KeyBindings.Slots; slot++)
                {
                    var k = KeyBindings.Get(action, slot);
                    if (k == KeyCode.None) w.WriteNullValue();
                    else w.WriteStringValue(k.ToString());
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The name of an action in the file: "accelerate", "steerLeft", ...</summary>
    public static string ActionKey(InputAction a)
    {
        var s = a.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    public static string SteeringName(SteeringMode m) => m switch
    {
        SteeringMode.Tilt => "tilt",
        SteeringMode.Buttons => "buttons",
        _ => "wheel",
    };

    // Keys the file does not name keep their defaults, so an older file still loads; a value of the
    // wrong kind or out of range makes the whole file unreadable.
    private static void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file holds no object");
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "musicVolume": MusicVolume = Int(v, p.Name, 0, 100); break;
                case "effectsVolume": EffectsVolume = Int(v, p.Name, 0, 100); break;
                case "fullscreen": Fullscreen = Bool(v, p.Name); break;
                case "vsync": VSync = Bool(v, p.Name); break;
                case "renderScale": RenderScale = Int(v, p.Name, 50, 100); break;
                case "drawDistance":
                    DrawDistance = Str(v, p.Name) switch
                    {
                        "near" => DrawDistance.Near,
                        "far" => DrawDistance.Far,
                        _ => throw new FormatException("\"drawDistance\" is neither \"near\" nor \"far\""),
                    };
                    break;
                case "steering":
                    Steering = Str(v, p.Name) switch
                    {
                        "wheel" => SteeringMode.Wheel,
                        "tilt" => SteeringMode.Tilt,
                        "buttons" => SteeringMode.Buttons,
                        _ => throw new FormatException("\"steering\" is not \"wheel\", \"tilt\" or \"buttons\""),
                    };
                    break;
                case "ghost": Ghost = Bool(v, p.Name); break;
                case "keys": ReadKeys(v); break;
            }
        }
    }

    private static void ReadKeys(JsonElement keys)
    {
        if (keys.ValueKind != JsonValueKind.Object) throw new FormatException("\"keys\" is not an object");
        var table = KeyBindings.All.ToArray();
        foreach (var p in keys.EnumerateObject())
        {
            int a = Array.FindIndex(KeyBindings.Actions, x => ActionKey(x) == p.Name);
            if (a < 0) continue;
            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != KeyBindings.Slots)
                throw new FormatException($"the keys of \"{p.Name}\" are not a list of {KeyBindings.Slots}");
            int slot = 0;
            foreach (var k in p.Value.EnumerateArray())
            {
                table[a * KeyBindings.Slots + slot++] = k.ValueKind switch
                {
                    JsonValueKind.Null => KeyCode.None,
                    JsonValueKind.String when Enum.TryParse<KeyCode>(k.GetString(), ignoreCase: false, out var code)
                                              && code.ToString() == k.GetString() => code,
                    _ => throw new FormatException($"\"{p.Name}\" names a key this game does not know ({k.GetRawText()})"),
                };
            }
        }
        if (!KeyBindings.TrySet(table)) throw new FormatException("the keys bind one key twice or rebind a fixed key");
    }

    private static int Int(JsonElement v, string name, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i) || i < min || i > max)
            throw new FormatException($"\"{name}\" is not a whole number from {min} to {max}");
        return i;
    }

    private static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{name}\" is not true or false"),
    };

    private static string Str(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{name}\" is not a string");

    private static int Percent(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);

    /// <summary>A key as the options panel shows it.</summary>
    public static string KeyLabel(KeyCode k) => k switch
    {
        KeyCode.None => "—",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.Escape => "ESC",
        KeyCode.LeftShift => "L-SHIFT",
        KeyCode.RightShift => "R-SHIFT",
        KeyCode.LeftControl => "L-CTRL",
        KeyCode.RightControl => "R-CTRL",
        KeyCode.LeftAlt => "L-ALT",
        KeyCode.RightAlt => "R-ALT",
        KeyCode.Backspace => "BACKSP",
        _ => k.ToString().ToUpperInvariant(),
    };
}
