// The run's telemetry: one CSV row per physics step while the gameplay scene is loaded, for
// plotting a drive (speed against time, the path from above, the inputs). Each load of the
// gameplay scene puts a recorder into it; its time starts again from zero there.
using System.Globalization;
using System.Text;
using Velmo.Game.Scenes;
using Velmo.Platform;

namespace Velmo.Game.Play.Diagnostics;

public sealed class Telemetry : IDisposable
{
    public const string Header = "t,frame,x,y,z,speed,heading,upright,throttle,brake,steer,gates,clock,event";

    private readonly TextWriter writer;
    private readonly StringBuilder line = new(128);
    private bool attached;
    private TelemetryRecorder? recorder;

    /// <summary>Creates (or empties) the file and writes the header; throws when the file cannot be written.</summary>
    public Telemetry(string path)
    {
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false), bufferSize: 1 << 16) { NewLine = "\n" };
        writer.WriteLine(Header);
    }

    /// <summary>From now on every load of the gameplay scene is recorded.</summary>
    public void Attach()
    {
        if (attached) return;
        attached = true;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.name != SceneNames.GamePlay) return;
        recorder = new GameObject("Telemetry").AddComponent<TelemetryRecorder>();
        recorder.Log = this;
    }

    internal void Row(float t, int frame, System.Numerics.Vector3 p, float speed, float heading, float upright,
                      float throttle, float brake, float steer, int gates, float clock, string? what)
    {
        var c = CultureInfo.InvariantCulture;
        line.Clear();
        line.Append(t.ToString("0.00", c)).Append(',')
            .Append(frame.ToString(c)).Append(',')
            .Append(p.X.ToString("0.###", c)).Append(',')
            .Append(p.Y.ToString("0.###", c)).Append(',')
            .Append(p.Z.ToString("0.###", c)).Append(',')
            .Append(speed.ToString("0.###", c)).Append(',')
            .Append(heading.ToString("0.#", c)).Append(',')
            .Append(upright.ToString("0.###", c)).Append(',')
            .Append(throttle.ToString("0.###", c)).Append(',')
            .Append(brake.ToString("0.###", c)).Append(',')
            .Append(steer.ToString("0.###", c)).Append(',')
            .Append(gates.ToString(c)).Append(',')
            .Append(clock.ToString("0.###", c)).Append(',')
            .Append(what);
        writer.WriteLine(line);
    }

    public void Dispose()
    {
        if (attached) SceneManager.sceneLoaded -= OnSceneLoaded;
        attached = false;
        recorder?.Final();
        writer.Dispose();
    }
}
