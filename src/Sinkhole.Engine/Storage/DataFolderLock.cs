using System.Globalization;

namespace Sinkhole.Engine;

/// <summary>
/// One game per data folder: an exclusive lock on a lock file in the folder, held for the whole run. The
/// operating system drops the lock when the process ends, however it ends, so a lock left by a dead game
/// never blocks. The file holds the owner's process id, for the message a second game prints.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "sinkhole.lock";

    FileStream? _stream;

    DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>What <see cref="TryAcquire"/> found.</summary>
    public enum Outcome
    {
        /// <summary>The lock is ours.</summary>
        Acquired,
        /// <summary>Another running game holds the folder.</summary>
        InUse,
        /// <summary>The folder is missing and cannot be made, or is not a folder.</summary>
        Unusable,
        /// <summary>The folder can be read but no lock file can be made there (a read-only folder): nothing can be written by anyone.</summary>
        ReadOnlyFolder,
    }

    /// <summary>
    /// Makes the folder if needed and takes the lock. <paramref name="message"/> explains anything but
    /// <see cref="Outcome.Acquired"/> in one line. Nothing in the folder is changed unless the lock is ours.
    /// </summary>
    public static Outcome TryAcquire(string dataDir, out DataFolderLock? held, out string message)
    {
        held = null;
        message = "";
        if (File.Exists(dataDir))
        {
            message = $"the data folder {dataDir} is a file, not a folder";
            return Outcome.Unusable;
        }
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            message = $"the data folder {dataDir} cannot be made: {ex.Message}";
            return Outcome.Unusable;
        }

        string path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix (flock) and a sharing lock on Windows
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            message = $"the data folder {dataDir} is in use by another running game{Owner(path)}";
            return Outcome.InUse;
        }
        catch (UnauthorizedAccessException)
        {
            // no lock file can be made or written here: see whether one that exists can still be locked
            try
            {
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
                held = new DataFolderLock(stream);
                message = $"the data folder {dataDir} cannot be written";
                return Outcome.ReadOnlyFolder;
            }
            catch (IOException) when (File.Exists(path))
            {
                message = $"the data folder {dataDir} is in use by another running game{Owner(path)}";
                return Outcome.InUse;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                held = new DataFolderLock(null);
                message = $"the data folder {dataDir} cannot be written";
                return Outcome.ReadOnlyFolder;
            }
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException)
        {
            message = $"the data folder {dataDir} cannot be used: {ex.Message}";
            return Outcome.Unusable;
        }

        try
        {
            stream.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException) { } // the id is only for the message of a second game
        held = new DataFolderLock(stream);
        return Outcome.Acquired;
    }

    static string Owner(string path)
    {
        try
        {
            // a locked file can still be read by path on Unix; on Windows this fails and the id is left out
            using var r = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var text = new StreamReader(r);
            string s = (text.ReadLine() ?? "").Trim();
            return int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? $" (process {pid})" : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Lets go of the folder (the file stays; it is only a lock).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
