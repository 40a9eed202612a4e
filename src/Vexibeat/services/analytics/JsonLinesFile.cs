using System.Text;

namespace Vexibeat.Services.Analytics;

/// <summary>
/// An append-only file of JSON lines, rotated before it grows past a size: "events.jsonl" becomes
/// "events.1.jsonl", the older ones move up, and the oldest beyond the kept number is deleted. A line is written
/// in one piece and never split across files; after a crash at most the last line is cut short, and readers
/// skip a line that does not parse.
/// </summary>
internal sealed class JsonLinesFile
{
    private static readonly UTF8Encoding s_utf8 = new(false);
    private readonly long _maxBytes;
    private readonly int _keep;
    private long _size = -1;

    public JsonLinesFile(string path, long maxBytes, int keep)
    {
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string Path { get; }

    /// <summary>The name of rotated file number <paramref name="n"/> (1 is the newest).</summary>
    public string RotatedPath(int n)
    {
        string dir = System.IO.Path.GetDirectoryName(Path)!;
        string stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        string ext = System.IO.Path.GetExtension(Path);
        return System.IO.Path.Combine(dir, $"{stem}.{n}{ext}");
    }

    /// <summary>Appends the lines (each gets its line break), rotating on the way when the size limit is reached.</summary>
    public void Append(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) return;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        bool cutShort = false;
        if (_size < 0)
        {
            _size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            cutShort = _size > 0 && !EndsWithLineBreak(Path);
        }
        FileStream? stream = null;
        try
        {
            foreach (var line in lines)
            {
                byte[] bytes = s_utf8.GetBytes(line + "\n");
                if (_size > 0 && _size + bytes.Length > _maxBytes)
                {
                    stream?.Dispose();
                    stream = null;
                    Rotate();
                    cutShort = false;
                }
                stream ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                if (cutShort)
                {
                    // A crash cut the last line short: the first new line must not join it and be lost with it.
                    stream.WriteByte((byte)'\n');
                    _size++;
                    cutShort = false;
                }
                stream.Write(bytes);
                _size += bytes.Length;
            }
            stream?.Flush(flushToDisk: false);
        }
        catch
        {
            _size = -1; // measure again next time
            throw;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    private static bool EndsWithLineBreak(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length == 0) return true;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() == '\n';
    }

    private void Rotate()
    {
        if (_keep <= 0)
        {
            File.Delete(Path);
        }
        else
        {
            if (File.Exists(RotatedPath(_keep))) File.Delete(RotatedPath(_keep));
            for (int n = _keep - 1; n >= 1; n--)
                if (File.Exists(RotatedPath(n))) File.Move(RotatedPath(n), RotatedPath(n + 1));
            File.Move(Path, RotatedPath(1));
        }
        _size = 0;
    }
}
