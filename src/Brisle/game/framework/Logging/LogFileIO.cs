using System.Globalization;
using System.Text;
using Brisle.Platform.Engine;
using Welkor.Core.Tasks;

namespace Brisle.Utilities.Logging;

/// <summary>
/// The log files: the current file, its rotation, pruning of old files and reading them all back.
/// Every write and every read-back runs inside one serialized section, so they never interleave.
/// </summary>
/// <remarks>
/// Lines gather in the writer's buffer and reach the file in one write per batch (or per line through
/// <see cref="WriteToFile"/>), so each batch is on disk, as far as the process goes, when its call ends.
/// The current file's length is counted here rather than asked of the file system for every line.
/// Files are named prefix + opening time (UTC, "yyyyMMdd-HH.mm.ss.fff") + ".log", so names sort in the
/// order of creation. Each holds one UTF-8 line per message, each ended by a line feed, and is opened for
/// appending with reading and writing by others allowed, so the read-back can open a file being written.
/// </remarks>
public sealed class LogFileIO : IDisposable
{
    private const int FileDateLength = 21;
    /// <summary>The writer's buffer, in characters: a second's lines of a busy game fit in one write.</summary>
    private const int WriteBufferChars = 32 * 1024;
    // " | ", the level letter, " | " and the closing line feed of a formatted line, all ASCII.
    private const int LineFrameBytes = 3 + 1 + 3 + 1;
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly Task<bool> Failed = Task.FromResult(false);
    private static readonly Task<bool> Written = Task.FromResult(true);

    private readonly LoggerConfig _config;
    private readonly ITimeProvider _timeProvider;
    private readonly IFileSystemSyncer _fileSystemSyncer;
    private readonly AppLog _console;
    private readonly TaskLock _taskLock = new();
    private string? _logFile;
    private StreamWriter? _streamWriter;
    private DateTime _currentLogFileDate;
    private long _fileLength;
    private bool _openFailed;


    public LogFileIO(LoggerConfig config, IFileSystemSyncer fileSystemSyncer)
        : this(config, fileSystemSyncer, Host.Current.Log)
    {
    }

    internal LogFileIO(LoggerConfig config, IFileSystemSyncer fileSystemSyncer, AppLog console)
    {
        _config = config;
        _timeProvider = config.TimeProvider;
        _fileSystemSyncer = fileSystemSyncer;
        _console = console;
        OpenLogFile();
    }

    /// <summary>The full path of the current file.</summary>
    internal string? CurrentFile => _logFile;

    /// <summary>Appends one line to the current file, rotating first when it is due; false when nothing was written.</summary>
    public Task<bool> WriteToFile(string message) => _taskLock.Lock(() => AsOwnWork(() => Write(message) ? Written : Failed));

    /// <summary>
    /// Appends the lines in order, rotating before any line when it is due, with one write to the file at
    /// the end (and one at each rotation); false when a line could not be written. The list is the caller's
    /// again when the task ends.
    /// </summary>
    internal Task<bool> WriteLines(List<LogMessage> lines) => _taskLock.Lock(() => AsOwnWork(() => WriteBatch(lines)));

    /// <summary>Every log file, oldest first, as one text; "" when there are none or reading fails.</summary>
    public Task<string> ReadLogs() => _taskLock.Lock(() => AsOwnWork(() => Task.FromResult(ReadAll())));

    /// <summary>Flushes and closes the current file; later writes fail.</summary>
    public void Dispose()
    {
        _taskLock.Lock(() => AsOwnWork(() =>
        {
            CloseWriter();
            _openFailed = true;
            return Written;
        })).GetAwaiter().GetResult();
    }

    private static Task<T> AsOwnWork<T>(Func<Task<T>> work)
    {
        LoggerThreadMark.Enter();
        try
        {
            return work();
        }
        finally
        {
            LoggerThreadMark.Exit();
        }
    }

    private bool Write(string message)
    {
        if (string.IsNullOrEmpty(message)) return false;
        try
        {
            StreamWriter writer = WriterForNextLine();
            writer.Write(message);
            writer.Write('\n');
            _fileLength += Utf8NoBom.GetByteCount(message) + 1;
        }
        catch (Exception ex)
        {
            ReportWriteError(ex);
            return false;
        }
        return FlushWriter();
    }

    private Task<bool> WriteBatch(List<LogMessage> lines)
    {
        bool all = true;
        bool pending = false;
        foreach (LogMessage line in lines)
        {
            try
            {
                StreamWriter writer = WriterForNextLine();
                writer.Write(line.Date);
                writer.Write(" | ");
                writer.Write(LogMessage.Letter(line.Level));
                writer.Write(" | ");
                writer.Write(line.Message);
                writer.Write('\n');
                _fileLength += Utf8NoBom.GetByteCount(line.Date) + LineFrameBytes + (line.Message == null ? 0 : Utf8NoBom.GetByteCount(line.Message));
                pending = true;
            }
            catch (Exception ex)
            {
                ReportWriteError(ex);
                all = false;
            }
        }
        if (pending && !FlushWriter()) all = false;
        return all ? Written : Failed;
    }

    /// <summary>The writer the next line goes to, after a rotation when one is due; throws when no file is open.</summary>
    private StreamWriter WriterForNextLine()
    {
        if (RotationDue())
        {
            FlushWriter();
            CloseWriter();
            OpenLogFile();
        }
        return _streamWriter ?? throw new IOException("No log file is open.");
    }

    private bool FlushWriter()
    {
        if (_streamWriter == null) return true;
        try
        {
            _streamWriter.Flush();
            _fileSystemSyncer.Sync();
            return true;
        }
        catch (Exception ex)
        {
            ReportWriteError(ex);
            return false;
        }
    }

    private void ReportWriteError(Exception ex) =>
        _console.Error(string.Format(CultureInfo.InvariantCulture, "Cannot flush streamWriter: {0}", ex));

    private bool RotationDue()
    {
        if (_config.RotationThreshold == 0 || _streamWriter == null) return false;
        if (_fileLength >= _config.MaxFileSize) return true;
        return Now() - _currentLogFileDate >= TimeSpan.FromDays(1);
    }

    private void OpenLogFile()
    {
        if (_openFailed) return;
        _currentLogFileDate = Now();
        _logFile = _config.Path + _config.LogPrefix
            + _currentLogFileDate.ToString(LoggerConfig.LogFileNameDateFormat, CultureInfo.InvariantCulture) + ".log";
        try
        {
            // No buffer of the stream's own: the writer's buffer already gathers each batch into one write.
            var stream = new FileStream(_logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            _fileLength = stream.Length;
            _streamWriter = new StreamWriter(stream, Utf8NoBom, WriteBufferChars);
        }
        catch (Exception ex)
        {
            _streamWriter = null;
            _openFailed = true;
            _console.Error(string.Format(CultureInfo.InvariantCulture, "Cannot create streamWriter: {0}", ex));
        }
        Prune();
        _fileSystemSyncer.Sync();
    }

    private void CloseWriter()
    {
        StreamWriter? writer = _streamWriter;
        _streamWriter = null;
        if (writer == null) return;
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // Every batch was flushed when written; a close that fails loses nothing.
        }
    }

    /// <summary>
    /// Keeps at most MaxArchiveFiles files, drops those at least RotationThreshold days old, and stops at
    /// MaxTotalLogSize counting from the newest; the file just opened takes part.
    /// </summary>
    private void Prune()
    {
        List<string> files;
        try
        {
            files = ListLogFiles();
        }
        catch (Exception ex)
        {
            ReportCheckError(ex);
            return;
        }
        files.Reverse();

        for (int i = Math.Max(0, _config.MaxArchiveFiles); i < files.Count; i++)
        {
            // A file that cannot be removed stays; opening goes on, as it does for every other file error.
            try
            {
                Delete(files[i]);
            }
            catch (Exception ex)
            {
                ReportCheckError(ex);
            }
        }

        DateTime now = Now();
        long total = 0;
        for (int i = 0; i < files.Count; i++)
        {
            string file = files[i];
            try
            {
                if (!File.Exists(file)) continue;
                string dateText = System.IO.Path.GetFileName(file).Substring(_config.LogPrefix.Length, FileDateLength);
                DateTime opened = DateTime.ParseExact(dateText, LoggerConfig.LogFileNameDateFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
                if (_config.RotationThreshold > 0 && (now - opened).Days >= _config.RotationThreshold)
                {
                    Delete(file);
                    continue;
                }
                total += new FileInfo(file).Length;
                if (total >= _config.MaxTotalLogSize)
                {
                    for (int j = i; j < files.Count; j++)
                    {
                        try
                        {
                            if (File.Exists(files[j])) Delete(files[j]);
                        }
                        catch (Exception ex)
                        {
                            ReportCheckError(ex);
                        }
                    }
                    return;
                }
            }
            catch (Exception ex)
            {
                ReportCheckError(ex);
            }
        }
    }

    private void Delete(string file)
    {
        if (!File.Exists(file)) return;
        File.Delete(file);
        _fileSystemSyncer.Sync();
    }

    private void ReportCheckError(Exception ex) =>
        _console.Error(string.Format(CultureInfo.InvariantCulture, "Error occured while checking a log file: {0}", ex));

    private string ReadAll()
    {
        try
        {
            List<string> files = ListLogFiles();
            if (files.Count == 0) return "";
            var text = new StringBuilder();
            foreach (string file in files)
            {
                using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                using var reader = new StreamReader(stream, Utf8NoBom);
                text.Append(reader.ReadToEnd());
            }
            return text.ToString();
        }
        catch (Exception ex)
        {
            _console.Error(string.Format(CultureInfo.InvariantCulture, "Cannot read stream: {0}", ex));
            return "";
        }
    }

    /// <summary>The files of the folder whose names start with the prefix, oldest first.</summary>
    private List<string> ListLogFiles()
    {
        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(_config.Path))
        {
            if (System.IO.Path.GetFileName(file).StartsWith(_config.LogPrefix, StringComparison.Ordinal)) files.Add(file);
        }
        files.Sort((a, b) => string.CompareOrdinal(System.IO.Path.GetFileName(a), System.IO.Path.GetFileName(b)));
        return files;
    }

    private DateTime Now()
    {
        DateTime time = _timeProvider.GetTime();
        return time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
    }
}
