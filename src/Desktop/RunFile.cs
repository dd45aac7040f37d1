using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// A file a scripted run writes as it goes (the race trace, the frame log). The first write that
/// fails (a full disk) is logged once and ends the file; the run goes on and <see cref="Finish"/>
/// reports the failure.
/// </summary>
internal sealed class RunFile : IDisposable
{
    private readonly string _path, _name, _noun;
    private FileStream _out;

    public bool Failed { get; private set; }
    /// <summary>Still taking writes: opened and not failed or finished.</summary>
    public bool IsOpen => _out != null;

    /// <param name="name">How the log line names the file ("Trace file").</param>
    /// <param name="noun">What ends when it fails ("the trace").</param>
    public RunFile(string path, string name, string noun, int bufferSize = 4096)
    {
        _path = path; _name = name; _noun = noun;
        string folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _out = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_out == null) return;
        try { _out.Write(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    /// <summary>Writes out what is buffered and closes the file; false when the file is incomplete.</summary>
    public bool Finish()
    {
        if (_out != null)
        {
            try { _out.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
            Close();
        }
        return !Failed;
    }

    private void Fail(Exception e)
    {
        Failed = true;
        Log.Error($"{_name} '{_path}' couldn't be written: {e.Message}; {_noun} ends here");
        Close();
    }

    // Closing flushes again; on a full disk that throws once more, and the file is closed all the same.
    private void Close()
    {
        var output = _out;
        _out = null;
        try { output?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => Close();
}
