using System.Globalization;
using System.Text;

namespace MergeDefense.Host;

/// <summary>
/// One game per data folder: the running game holds "game.lock" in the folder open with no sharing, which
/// the operating system turns into a lock on the file (flock on Linux and macOS, a share lock on Windows).
/// The system lets go of it when the process ends, however it ends, so a killed game never blocks the
/// next start. The file itself holds the holder's process id, for people looking.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="dataDir"/>, or null when another running game holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException) { }   // the id is a courtesy; the lock is what counts
        return new DataFolderLock(file);
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>Another running game holds the data folder; this start leaves everything in it alone.</summary>
public sealed class GameAlreadyRunningException : Exception
{
    public GameAlreadyRunningException(string message) : base(message) { }
}
