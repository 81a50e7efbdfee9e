// Runs a script against a host, windowed or headless: the same commands a player's session
// is made of (load, step, click, keys) and expectations on what the player or the store would
// see. The syntax is in the README; Script checks it before anything runs.
using System.Numerics;

using Velmo.Platform.Hosts;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;

namespace Velmo.Platform.Scripting;

/// <summary>
/// Both Run(string) and Execute(string) go through Script.Parse before reaching
/// Execute(ScriptCommand), which does the work. A line that fails throws ScriptException; Run turns
/// that into a report and exit code 1, while Execute lets it reach the caller.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IHost host;
    private readonly TextWriter errors;

    /// <param name="errors">Where a failure is reported; standard error by default.</param>
    public ScriptRunner(IHost host, TextWriter? errors = null)
    {
        this.host = host;
        this.errors = errors ?? Console.Error;
    }

    /// <summary>Game time that passes this much slower than frames at 60 Hz counts as stuck.</summary>
    private const int StuckFactor = 100;

    /// <summary>Parses and runs a script; returns the exit code: 0 when it ran to its end, 1 otherwise.</summary>
    public int Run(string text, string source = "script")
    {
        Script script;
        // A script that does not parse is reported here with exit code 1, before the host has been
        // touched.
        try { script = Script.Parse(text, source); }
        catch (ScriptException e) { return Fail(source, e); }
        return Run(script);
    }

    /// <summary>Checked before each line: when it holds, the script stops there and counts as ended (Ctrl+C, SIGTERM).</summary>
    public Func<bool>? StopWhen { get; set; }

    public int Run(Script script)
    {
        // The runtime contains a component's failure to its step; a scripted run must still fail on it.
        string? componentFailure = null;
        // Keeps the first failure only; later ones do not replace it.
        void OnStepFailed(string what) => componentFailure ??= what;
        // The event is static, so the finally block must detach the handler on every way out.
        // Otherwise it would outlive this run and still be called during later ones.
        Runtime.StepFailed += OnStepFailed;
        try
        {
            foreach (var command in script.Commands)
            {
                // Tested between lines, not inside one: a long wait ends early only when
                // host.IsRunning turns false. Being asked to stop is not a failure, hence 0.
                if (StopWhen?.Invoke() == true)
                {
                    Debug.Log($"Script {script.Source} stopped before line {command.LineNumber}: the run was asked to end.");
                    return 0;
                }
                // The ScriptException handler must stay ahead of the general one. A failed
                // expectation is reported as it is, and any other exception is first logged in
                // full and then wrapped so that the report names the line.
                try { Execute(command); }
                catch (ScriptException e) { return Fail(script.Source, e); }
                catch (Exception e)
                {
                    // A crash in the game under the script is still a failure of this line.
                    Debug.LogError($"Script line {command.LineNumber} crashed: {e}");
                    return Fail(script.Source, new ScriptException(command.LineNumber, command.Line, "the line to run", $"{e.GetType().Name}: {e.Message}"));
                }
                // A contained failure does not throw, so it is looked for once the line is done.
                // If a component fails in frame 3 of "frames 100", the remaining frames are still
                // stepped before the script fails. A line that throws by itself is reported for
                // its own reason instead.
                if (componentFailure != null)
                    return Fail(script.Source, new ScriptException(command.LineNumber, command.Line, "the line to run with no component failing", componentFailure));
            }
        }
        finally { Runtime.StepFailed -= OnStepFailed; }
        Debug.Log($"Script {script.Source} ran to its end ({script.Commands.Count} commands).");
        return 0;
    }

    /// <summary>How many frames a wait for <paramref name="seconds"/> of game time may step before it counts as stuck.</summary>
    public static long StuckFrameLimit(double seconds) => (long)Math.Min(seconds * 60 * StuckFactor + 1000, 1e15);

    /// <summary>What a stuck wait found, for its failure message.</summary>
    public static string StuckDescription(double passed, long limit) =>
        $"only {passed:0.######} s after {limit} frames (time scale {Time.timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}{(Time.timeScale < 0.001f ? ": the game is paused" : "")})";

    /// <summary>
    /// The error writer gets the message on three lines. The log record gets it on one, with each
    /// line break replaced by " |".
    /// </summary>
    private int Fail(string source, ScriptException e)
    {
        var message = $"{source}: {e.Message}";
        errors.WriteLine(message);
        Debug.Record("Script failed at " + message.Replace("\n", " |"));
        return 1;
    }

    /// <summary>Runs one line; a line that cannot be carried out throws <see cref="ScriptException"/>.</summary>
    public void Execute(string line)
    {
        // The text is parsed as a script of its own, so line numbers in errors start at 1 again.
        // Unlike Run, this does not watch for component failures or ask StopWhen.
        var script = Script.Parse(line);
        foreach (var c in script.Commands) Execute(c);
    }

    /// <summary>
    /// Expects a command that Script has checked. The conversions below ignore failure on that
    /// ground.
    /// </summary>
    public void Execute(ScriptCommand c)
    {
        var a = c.Args;
        switch (c.Name)
        {
            case "load":
                // Tested here so that the failure can list the registered scenes by build index.
                if (!SceneRegistry.Exists(a[0]))
                    throw Failed(c, "a registered scene (" + string.Join(", ", SceneRegistry.All.OrderBy(s => s.BuildIndex).Select(s => $"{s.BuildIndex} \"{s.Name}\"")) + ")", $"\"{a[0]}\"");
                host.Load(a[0]);
                break;
            case "frames":
                // Check has already accepted the number, so int.Parse cannot throw. A host that
                // stops running ends the wait early without failing the line.
                for (int n = int.Parse(a[0], System.Globalization.CultureInfo.InvariantCulture); n > 0 && host.IsRunning; n--) host.Step();
                break;
            case "seconds": StepSeconds(c, Number(a[0])); break;
            case "click": Click(c, a[0]); break;
            case "tap": host.TapReference(new Vector2((float)Number(a[0]), (float)Number(a[1]))); break;
            case "key": Key(a[0], a[1]); break;
            case "axis":
                host.Runtime.Services.Input.HoldAxis(Script.CanonicalAxis(a[0])!, (float)Number(a[1]));
                break;
            case "store":
                // a[0] is the word "set", so the key is a[1] and the value a[2].
                Script.TryInt(a[2], out var stored);
                PlayerPrefs.SetInt(a[1], stored);
                PlayerPrefs.Save();
                break;
            case "set": Set(c, a[0], a[1]); break;
            case "place":
            {
                // Both objects are looked up before anything moves, so a missing target leaves the
                // first object where it was.
                var obj = Object(c, a[0]);
                var target = Object(c, a[1]);
                // Position and rotation are copied; scale is left alone.
                obj.transform.position = target.transform.position;
                obj.transform.rotation = target.transform.rotation;
                BodiesFollow(obj);
                break;
            }
            case "move":
            {
                var obj = Object(c, a[0]);
                obj.transform.position = new Vector3((float)Number(a[1]), (float)Number(a[2]), (float)Number(a[3]));
                BodiesFollow(obj);
                break;
            }
            case "expect": Expect(c); break;
            case "screenshot":
                // A false result fails the line, and the type of host decides which explanation is
                // given.
                if (!host.SaveScreenshot(a[0]))
                    throw Failed(c, $"a screenshot saved as {a[0]}", host is HeadlessHost
                        ? "none: the headless host draws no pixels (a screenshot needs the window host)"
                        : "none: the host had no frame to save or could not write the file");
                Debug.Log($"Screenshot saved as {Path.GetFullPath(a[0])}");
                break;
        }
    }

    // ---- commands ----

    private void StepSeconds(ScriptCommand c, double seconds)
    {
        // The small allowance absorbs rounding in summed frame times. Ten steps of 0.1 add up to
        // 0.9999999999999999, which without it would cost an eleventh frame for a wait of 1
        // second. With 0 seconds, end lies before start and nothing is stepped.
        double start = Time.timeAsDouble, end = start + seconds - 1e-9;
        // Without a limit, a game whose time scale is 0 would keep this loop going for good. A
        // wait of 2 seconds may take 2 * 60 * 100 + 1000 = 13000 frames; the added 1000 leaves
        // room for very short waits.
        long frames = 0, limit = StuckFrameLimit(seconds);
        while (host.IsRunning && Time.timeAsDouble < end)
        {
            // Counted before stepping, so exactly limit frames have run when this throws.
            if (++frames > limit)
                throw Failed(c, $"{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s of game time to pass", StuckDescription(Time.timeAsDouble - start, limit));
            host.Step();
        }
    }

    private void Click(ScriptCommand c, string buttonName)
    {
        // Collected up front because the list serves both the test and the failure message, which
        // names the buttons that could have been clicked.
        var active = host.Runtime.FindComponents<Button>().Where(b => b.isActiveAndEnabled).ToList();
        if (!active.Any(b => b.buttonName == buttonName))
            throw Failed(c, $"an active button named \"{buttonName}\"", active.Count == 0 ? "no active buttons" : "active buttons " + Quoted(active.Select(b => b.buttonName).Distinct()));
        // A refusal by the host becomes an ordinary failure of this line, carrying the host's
        // message, instead of being logged as a crash.
        try { host.Click(buttonName); }
        catch (InvalidOperationException e) { throw Failed(c, $"a click on \"{buttonName}\"", e.Message); }
    }

    private void Key(string action, string keyName)
    {
        Script.TryKey(keyName, out var key);
        switch (action)
        {
            // Down and up step no frame themselves; a later frames or seconds line has to do that
            // before the game can react.
            case "down": host.Input.KeyDown(key); break;
            case "up": host.Input.KeyUp(key); break;
            default:
                // Down and up inside one frame, and that frame is stepped so the press is seen.
                host.Input.KeyPress(key);
                if (host.IsRunning) host.Step();
                break;
        }
    }

    /// <summary>
    /// The member's type is known only once it has been found, so the value is checked here and not
    /// in Script. All three tests come before the assignment, so a failed line changes nothing.
    /// </summary>
    private static void Set(ScriptCommand c, string name, string text)
    {
        var member = Member(c, name);
        if (!member.CanWrite) throw Failed(c, $"a writable static field {name}", "a read-only member");
        if (!StaticMember.TryParse(text, member.ValueType, out var value))
            throw Failed(c, $"a value of type {member.ValueType.Name} for {name}", $"\"{text}\"");
        member.Value = value;
    }

    private void Expect(ScriptCommand c)
    {
        var a = c.Args;
        switch (a[0])
        {
            case "log":
                if (!Debug.Contains(a[1]))
                {
                    // Only the failure message uses these lines; the test itself is Debug.Contains
                    // above.
                    var last = Debug.Lines.TakeLast(3).ToArray();
                    throw Failed(c, $"a log line containing \"{a[1]}\"", last.Length == 0 ? "an empty log" : "no such line; the last lines are " + Quoted(last));
                }
                break;
            case "active":
            {
                Script.TryBool(a[2], out var want);
                bool have;
                // The two forms treat a missing object differently. With a tag, no match counts as
                // inactive, so expect active tag:Enemy false passes when there is none. With a
                // name or path, Object throws even if false was expected.
                if (a[1].StartsWith("tag:", StringComparison.Ordinal))
                    have = host.Runtime.FindWithTag(a[1][4..]) != null; // a tag finds active objects only
                else
                    have = Object(c, a[1]).activeInHierarchy;
                if (have != want) throw Failed(c, $"{a[1]} {(want ? "active" : "inactive")}", have ? "active" : "inactive");
                break;
            }
            case "text":
            {
                var obj = Object(c, a[1]);
                // Looks for a label on the object itself and then among its children, hidden ones
                // included. This checks what a label holds, not whether it can be seen; "expect
                // shown" does the latter.
                var label = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(includeInactive: true)
                            ?? throw Failed(c, $"a label on {a[1]}", "an object with no Text");
                if (label.text != a[2]) throw Failed(c, $"text \"{a[2]}\"", $"\"{label.text}\"");
                break;
            }
            case "shown":
            {
                var shown = ShownTexts();
                // Compares whole texts: "Coins" does not match a label reading "Coins: 5".
                if (!shown.Contains(a[1])) throw Failed(c, $"an active label showing \"{a[1]}\"", shown.Count == 0 ? "no label shown" : "labels " + Quoted(shown.Distinct()));
                break;
            }
            case "store":
            {
                Script.TryInt(a[2], out var want);
                // A missing key reads as 0, so expect store coins 0 passes whether the key is
                // absent or holds 0. Only the failure message tells the two apart.
                int have = PlayerPrefs.GetInt(a[1], 0);
                if (have != want) throw Failed(c, $"\"{a[1]}\" = {want}", PlayerPrefs.HasKey(a[1]) ? $"\"{a[1]}\" = {have}" : $"\"{a[1]}\" absent (reads 0)");
                break;
            }
            case "value":
            {
                var member = Member(c, a[1]);
                if (!member.Matches(a[2])) throw Failed(c, $"{a[1]} = {a[2]}", $"{a[1]} = {StaticMember.Format(member.Value)}");
                break;
            }
        }
    }

    // ---- naming objects ----

    /// <summary>
    /// An object by its path from a root ("HudCanvas/CoinsPannel/Coins"), by its name at any depth
    /// (active or not), or as "tag:Player" for the first active object with that tag.
    /// </summary>
    public static GameObject? FindObject(Runtime runtime, string name) =>
        name.StartsWith("tag:", StringComparison.Ordinal) ? runtime.FindWithTag(name[4..]) : runtime.FindAny(name);

    /// <summary>
    /// Never returns null: a name that finds nothing fails the line, so callers can use the result
    /// directly.
    /// </summary>
    private GameObject Object(ScriptCommand c, string name) =>
        FindObject(host.Runtime, name) ?? throw Failed(c, name.StartsWith("tag:", StringComparison.Ordinal)
            ? $"an active object tagged \"{name[4..]}\""
            : $"an object named \"{name}\"", "none in the scene");

    private static StaticMember Member(ScriptCommand c, string name) =>
        StaticMember.Find(name, out var problem) ?? throw Failed(c, $"a public static field {name}", problem);

    private static void BodiesFollow(GameObject obj)
    {
        // Bodies on child objects are included because moving a parent moves its children as well,
        // and inactive ones so that they are not left with the old pose.
        foreach (var body in obj.GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.SyncFromTransform();
    }

    /// <summary>
    /// Joins two sources: active Text components, read as they are now, and the labels and buttons
    /// recorded in LastRepaint. The second part can therefore lag behind a change until the GUI is
    /// repainted.
    /// </summary>
    private List<string> ShownTexts()
    {
        var shown = host.Runtime.FindComponents<Text>().Where(t => t.isActiveAndEnabled).Select(t => t.text).ToList();
        shown.AddRange(GUI.Context.LastRepaint.Where(d => d.Kind is "label" or "button" && d.Text != null).Select(d => d.Text!));
        return shown;
    }

    /// <summary>
    /// Lists at most 16 items: of 20 names it shows 16 and then ", ...". The sequence is walked
    /// twice, so it must be repeatable.
    /// </summary>
    private static string Quoted(IEnumerable<string> items)
    {
        var list = items.Take(16).Select(s => $"\"{s}\"").ToList();
        return string.Join(", ", list) + (items.Skip(16).Any() ? ", ..." : "");
    }

    /// <summary>
    /// The result of TryNumber is ignored because Check has already accepted these words.
    /// </summary>
    private static double Number(string s)
    {
        Script.TryNumber(s, out var v);
        return v;
    }

    private static ScriptException Failed(ScriptCommand c, string expected, string found) => new(c.LineNumber, c.Line, expected, found);
}
