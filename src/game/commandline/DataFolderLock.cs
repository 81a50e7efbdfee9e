// The running game holds its data folder with an exclusive lock on a small file in it. The
// operating system drops the lock when the process ends, however it ends, so a killed game
// never blocks the next start; the file itself may stay behind and means nothing.

namespace Velmo.Game.CommandLine;

public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream, bool heldElsewhere, string? problem)
    {
        this.stream = stream;
        HeldElsewhere = heldElsewhere;
        Problem = problem;
    }

    /// <summary>Another program holds the folder.</summary>
    public bool HeldElsewhere { get; }
    /// <summary>Why no lock could be taken although nobody holds it (a folder that refuses new files).</summary>
    public string? Problem { get; }

    public static DataFolderLock Acquire(string path)
    {
        try
        {
            // FileShare.None takes an exclusive flock on Unix and a share lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                stream.Flush();
            }
            catch (IOException) { } // a full disk may refuse the pid; the lock holds without it
            return new DataFolderLock(stream, false, null);
        }
        catch (UnauthorizedAccessException e)
        {
            return new DataFolderLock(null, false, e.Message);
        }
        catch (IOException e)
        {
            // Opening an existing lock file fails only while another program holds it.
            bool held = File.Exists(path) && e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException);
            return new DataFolderLock(null, held, e.Message);
        }
    }

    public void Dispose() => stream?.Dispose();
}
