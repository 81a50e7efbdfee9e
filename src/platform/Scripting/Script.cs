// A parsed script: one command a line, "#" starts a comment, double quotes hold a string
// (with \" and \\ inside). The whole file is checked before the first line runs, so a typo
// near the end fails at once instead of after minutes of play.
using System.Globalization;
using System.Text;

namespace Velmo.Platform.Scripting;

/// <summary>One command of a script, with the words after the command name.</summary>
public sealed record ScriptCommand(int LineNumber, string Line, string Name, IReadOnlyList<string> Args);

/// <summary>
/// The constructor is private, so Parse is the way to get a Script, and it hands one out only after
/// Check has accepted every command. ScriptRunner leans on this: it indexes Args without testing
/// their count and ignores the results of the Try methods.
/// </summary>
public sealed class Script
{
    private Script(string source, IReadOnlyList<ScriptCommand> commands) { Source = source; Commands = commands; }

    /// <summary>Where the script came from (a file path, or "script").</summary>
    public string Source { get; }
    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static Script Load(string path) => Parse(InputFile.ReadAllText(path), path);

    /// <exception cref="ScriptException">The first line that is not a well-formed command.</exception>
    public static Script Parse(string text, string source = "script")
    {
        // Blank and comment-only lines leave no command but still advance i, so LineNumber is the
        // 1-based line of the source text. In "# intro\n\nload Main" the one command has
        // LineNumber 3.
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var words = Tokenize(line, i + 1);
            if (words.Count == 0) continue;
            var command = new ScriptCommand(i + 1, line.Trim(), words[0], words.Skip(1).ToList());
            // Check throws at the first bad line, so the caller gets either a complete Script or
            // none at all.
            Check(command);
            commands.Add(command);
        }
        return new Script(source, commands);
    }

    /// <summary>
    /// Splits a line into words and drops the quotes around quoted ones. The line click "Say
    /// \"hi\"" # greet gives two words: click, and Say "hi" with its inner quotes. A blank line
    /// gives an empty list.
    /// </summary>
    private static List<string> Tokenize(string line, int lineNumber)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A "#" is tested between words and inside bare words, but not inside quotes. So load
            // Main#2 loads Main, while click "Slot #2" keeps its "#".
            if (c == '#') break;
            var word = new StringBuilder();
            if (c == '"')
            {
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char q = line[i++];
                    // The index already stands past the backslash here. A backslash escapes only a
                    // quote or another backslash; before any other character it is kept as
                    // written, so "a\b" stays a\b.
                    if (q == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\')) { word.Append(line[i++]); continue; }
                    if (q == '"') { closed = true; break; }
                    word.Append(q);
                }
                if (!closed) throw Syntax(lineNumber, line, "a closing double quote", "the line ends inside a quoted string");
                // Without this test "a"b would silently become two words. A comment may follow the
                // closing quote directly.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                    throw Syntax(lineNumber, line, "a space after the closing quote", $"'{line[i]}'");
            }
            else
            {
                // The outer loop has already ruled out white space, "#" and a quote at this
                // position, so at least one character is taken and the outer loop moves on.
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    if (line[i] == '"') throw Syntax(lineNumber, line, "quotes around a whole word", "a quote inside a word");
                    word.Append(line[i++]);
                }
            }
            // An empty quoted string is added as an empty word and counts as an argument.
            words.Add(word.ToString());
        }
        return words;
    }

    // ---- the shape of each command ----

    private static readonly string[] CommandNames =
        { "load", "frames", "seconds", "click", "tap", "key", "axis", "store", "set", "place", "move", "expect", "screenshot" };

    /// <summary>The longest wait a line may ask for, as --seconds allows (about 32 years of game time).</summary>
    public const double MaxSeconds = 1e9;

    /// <summary>
    /// Checks what the text alone can tell: word counts, number ranges and fixed words. Whether a
    /// scene, object or member exists is tested when the line runs. Names are case-sensitive.
    /// ScriptRunner.Execute has no default branch, so a new command needs a case there too, or it
    /// would pass here and do nothing.
    /// </summary>
    private static void Check(ScriptCommand c)
    {
        var a = c.Args;
        switch (c.Name)
        {
            case "load": Count(c, 1, "load <scene name or build index>"); break;
            case "frames":
                // Count has to come before any use of a[0], which would throw an index error on a
                // line with too few words.
                Count(c, 1, "frames <N>");
                // NumberStyles.None takes digits alone, so "-1", "+5" and "1.0" are refused, as is
                // anything above 2147483647. The runner can then call int.Parse without a guard.
                if (!int.TryParse(a[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)) throw Bad(c, "a whole number of frames, 0 or more", a[0]);
                break;
            case "seconds":
                Count(c, 1, "seconds <S>");
                if (!TryNumber(a[0], out var s) || s < 0 || s > MaxSeconds) throw Bad(c, "a number of seconds from 0 to 1000000000", a[0]);
                break;
            case "click": Count(c, 1, "click \"<button name>\""); break;
            case "tap":
                Count(c, 2, "tap <x> <y>");
                // Both edges are accepted. The limits are in reference screen units, which the
                // runner passes to TapReference.
                if (!TryNumber(a[0], out var x) || x < 0 || x > Screen.ReferenceWidth) throw Bad(c, $"x from 0 to {Screen.ReferenceWidth}", a[0]);
                if (!TryNumber(a[1], out var y) || y < 0 || y > Screen.ReferenceHeight) throw Bad(c, $"y from 0 to {Screen.ReferenceHeight}", a[1]);
                break;
            case "key":
                Count(c, 2, "key press|down|up <key>");
                if (a[0] is not ("press" or "down" or "up")) throw Bad(c, "press, down or up", a[0]);
                if (!TryKey(a[1], out _)) throw Bad(c, "a key name (Up Down Left Right, A to Z, 0 to 9, Space Enter Escape, F1 to F12, ...)", a[1]);
                break;
            case "axis":
                Count(c, 2, "axis <Horizontal|Vertical> <value>");
                if (CanonicalAxis(a[0]) == null) throw Bad(c, "Horizontal or Vertical", a[0]);
                if (!TryNumber(a[1], out var v) || v < -1 || v > 1) throw Bad(c, "a value from -1 to 1", a[1]);
                break;
            case "store":
                // This comes before Count so that a wrong second word is answered with the full
                // form of the command. The word "set" is itself an argument, hence the count of 3.
                if (a.Count == 0 || a[0] != "set") throw Bad(c, "store set <key> <int>", c.Line);
                Count(c, 3, "store set <key> <int>");
                if (!TryInt(a[2], out _)) throw Bad(c, "a 32-bit integer", a[2]);
                break;
            case "set": Count(c, 2, "set <Class.field> <value>"); CheckMember(c, a[0]); break;
            case "place": Count(c, 2, "place <object> <target object>"); break;
            case "move":
                Count(c, 4, "move <object> <x> <y> <z>");
                // a[0] is the object's name; the coordinates are a[1] to a[3].
                for (int i = 1; i < 4; i++)
                    if (!TryNumber(a[i], out _)) throw Bad(c, "a number", a[i]);
                break;
            case "expect": CheckExpect(c); break;
            case "screenshot":
                Count(c, 1, "screenshot <file.png>");
                if (!a[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Bad(c, "a file name ending in .png", a[0]);
                break;
            default:
                throw Bad(c, "a command: " + string.Join(", ", CommandNames), c.Name);
        }
    }

    /// <summary>
    /// a[0] is the kind of expectation and is included in the counts: expect log "x" has 2
    /// arguments, expect store coins 5 has 3.
    /// </summary>
    private static void CheckExpect(ScriptCommand c)
    {
        var a = c.Args;
        const string kinds = "expect log|active|text|shown|store|value ...";
        if (a.Count == 0) throw Bad(c, kinds, "nothing after expect");
        switch (a[0])
        {
            case "log": Count(c, 2, "expect log \"<text>\""); break;
            case "shown": Count(c, 2, "expect shown \"<text>\""); break;
            case "text": Count(c, 3, "expect text <object path> \"<text>\""); break;
            case "active":
                Count(c, 3, "expect active <object path> true|false");
                if (!TryBool(a[2], out _)) throw Bad(c, "true or false", a[2]);
                break;
            case "store":
                Count(c, 3, "expect store <key> <int>");
                if (!TryInt(a[2], out _)) throw Bad(c, "a 32-bit integer", a[2]);
                break;
            case "value": Count(c, 3, "expect value <Class.field> <value>"); CheckMember(c, a[1]); break;
            default: throw Bad(c, kinds, "expect " + a[0]);
        }
    }

    private static void CheckMember(ScriptCommand c, string member)
    {
        // The last dot splits class from member. No dot (-1), a leading dot (0) and a trailing dot
        // are all refused, which StaticMember.Find needs because it slices at the dot without a
        // test.
        int dot = member.LastIndexOf('.');
        if (dot <= 0 || dot == member.Length - 1) throw Bad(c, "Class.field", member);
    }

    private static void Count(ScriptCommand c, int n, string usage)
    {
        if (c.Args.Count != n)
            throw Bad(c, usage, c.Args.Count < n ? "too few words" : $"extra words after the command ({c.Args.Count - n} too many)");
    }

    // ---- values, as scripts write them: invariant culture, booleans in any case ----

    public static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>
    /// A sign is allowed, but no spaces, separators or decimal point: "-5" passes, "1,000" and
    /// "5.0" do not. Values outside the int range fail.
    /// </summary>
    public static bool TryInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool TryBool(string s, out bool value)
    {
        if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    /// <summary>
    /// Both Check and the runner call this, so a key name means the same when checked and when run.
    /// On failure key is KeyCode.None.
    /// </summary>
    public static bool TryKey(string s, out KeyCode key)
    {
        // Adds the digit to Alpha0, so "7" is Alpha0 + 7; this needs the ten digit keys to stay
        // consecutive in KeyCode.
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) { key = KeyCode.Alpha0 + (s[0] - '0'); return true; }
        if (s.Equals("Return", StringComparison.OrdinalIgnoreCase)) { key = KeyCode.Enter; return true; }
        // Enum.TryParse also accepts numbers and comma-separated lists. The character tests keep
        // out "13", "-1" and "A,B"; an empty string fails too, since All holds on it and the
        // negated test is then false.
        if (s.All(char.IsAsciiLetterOrDigit) && !s.All(char.IsAsciiDigit) && Enum.TryParse(s, ignoreCase: true, out key) && Enum.IsDefined(key) && key != KeyCode.None) return true;
        key = KeyCode.None;
        return false;
    }

    /// <summary>
    /// Returns the one spelling the input code is given, whatever case the script used, or null for
    /// another name.
    /// </summary>
    public static string? CanonicalAxis(string s) =>
        s.Equals("Horizontal", StringComparison.OrdinalIgnoreCase) ? "Horizontal"
        : s.Equals("Vertical", StringComparison.OrdinalIgnoreCase) ? "Vertical" : null;

    private static ScriptException Bad(ScriptCommand c, string expected, string found) =>
        new(c.LineNumber, c.Line, expected, found);

    /// <summary>
    /// For errors met while splitting, before there is a ScriptCommand to pass to Bad. It trims the
    /// line just as Parse does, so both kinds of message echo it alike.
    /// </summary>
    private static ScriptException Syntax(int lineNumber, string line, string expected, string found) =>
        new(lineNumber, line.Trim(), expected, found);
}

/// <summary>A line that could not be carried out, or an expectation that did not hold.</summary>
public sealed class ScriptException : Exception
{
    /// <summary>
    /// Only the message is shortened; the properties keep the full texts.
    /// </summary>
    public ScriptException(int lineNumber, string line, string expected, string found)
        : base($"line {lineNumber}: {Cut(line)}\n  expected: {expected}\n  found:    {Shorten(found)}")
    {
        LineNumber = lineNumber; Line = line; Expected = expected; Found = found;
    }

    /// <summary>The most of a line a message echoes.</summary>
    public const int EchoLimit = 200;

    /// <summary>
    /// A line of 250 characters is echoed as its first 200 followed by "... (250 characters)".
    /// </summary>
    private static string Cut(string line) =>
        line.Length <= EchoLimit ? line : $"{line[..EchoLimit]}... ({line.Length} characters)";

    // A long word is usually the long line itself, already echoed above: name it, don't repeat it.
    private static string Shorten(string found) =>
        found.Length <= EchoLimit ? found : $"{found.Length} characters starting \"{found[..40]}\"";

    public int LineNumber { get; }
    public string Line { get; }
    public string Expected { get; }
    public string Found { get; }
}
