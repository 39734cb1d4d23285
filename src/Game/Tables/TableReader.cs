using System.Globalization;
using System.Numerics;
using System.Text;

namespace MergeDefense.Game.Tables;

/// <summary>
/// Reads a comma-separated table from the game's data folder: the first line holds the column titles,
/// every further line one row. There is no quoting. Getters look a column up by its exact title and
/// return the given default (with an error line) when the title or the value is unusable. Numbers are
/// read in the invariant culture, the same form <see cref="TableWriter"/> writes.
/// </summary>
public sealed class TableReader
{
    public const char SEPARATOR = ',';

    private readonly string _path;
    private StreamReader? _reader;
    private readonly List<string> _titles = new();
    private readonly List<string> _columns = new();

    /// <summary>Opens data-folder/<paramref name="relativePath"/> for reading; a file that cannot be opened reads as empty.</summary>
    public TableReader(string relativePath)
    {
        _path = Env.Loop.DataFolder + "/" + relativePath;
        try
        {
            _reader = new StreamReader(_path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Env.Log.Error("table file could not be opened: " + _path + " (" + ex.Message + ")");
            _reader = null;
        }
    }

    public IReadOnlyList<string> Titles => _titles;

    /// <summary>Reads the title row; false (with "No title: path") when the file has no first line.</summary>
    public bool Init()
    {
        var line = _reader?.ReadLine();
        if (line == null)
        {
            Env.Log.Error("No title: " + _path);
            return false;
        }
        _titles.Clear();
        _titles.AddRange(line.Split(SEPARATOR));
        return true;
    }

    /// <summary>Reads the next row; false at the end of the file.</summary>
    public bool Next()
    {
        _columns.Clear();
        var line = _reader?.ReadLine();
        if (line == null) return false;
        _columns.AddRange(line.Split(SEPARATOR));
        return true;
    }

    public void Close()
    {
        _reader?.Dispose();
        _reader = null;
    }

    /// <summary>The current row's value in column <paramref name="title"/>, unchanged (possibly empty).</summary>
    public string GetString(string title, string defaultValue)
        => TryGetValue(title, out var value) ? value : defaultValue;

    public int GetInt(string title, int defaultValue) => GetNumber(title, defaultValue, NumberStyles.Integer, "int");

    public long GetLong(string title, int defaultValue) => GetNumber<long>(title, defaultValue, NumberStyles.Integer, "int");

    public float GetFloat(string title, float defaultValue)
        => GetNumber(title, defaultValue, NumberStyles.Float | NumberStyles.AllowThousands, "float");

    public double GetDouble(string title, double defaultValue)
        => GetNumber(title, defaultValue, NumberStyles.Float | NumberStyles.AllowThousands, "double");

    /// <summary>The current row's value in column <paramref name="title"/> as a number; the default when it is empty, missing or unreadable.</summary>
    private T GetNumber<T>(string title, T defaultValue, NumberStyles styles, string kind) where T : INumberBase<T>
    {
        if (!TryGetValue(title, out var value) || value.Length == 0) return defaultValue;
        if (T.TryParse(value, styles, CultureInfo.InvariantCulture, out var r)) return r;
        Env.Log.Error("value " + value + " can't parse as " + kind);
        return defaultValue;
    }

    private bool TryGetValue(string title, out string value)
    {
        int index = _titles.IndexOf(title);
        if (index < 0 || index >= _columns.Count)
        {
            Env.Log.Error("no " + title + " title in " + _path);
            value = "";
            return false;
        }
        value = _columns[index];
        return true;
    }
}
