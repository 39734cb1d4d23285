using System.Globalization;
using System.Text;

namespace MergeDefense.Game.Tables;

/// <summary>
/// Writes a comma-separated table into the game's data folder: a byte-order mark, the title row, then
/// one line per <see cref="Next"/>. Values are not quoted, so they must hold neither "," nor a line
/// break. Numbers are written in the invariant culture, so a decimal comma can never split a value.
/// </summary>
public sealed class TableWriter
{
    public const string SEPARATOR = ",";

    private readonly string _path;
    private StreamWriter? _writer;
    private readonly List<string> _titles = new();
    private readonly List<string> _columns = new();

    /// <summary>Creates (or empties) data-folder/<paramref name="relativePath"/> for writing.</summary>
    public TableWriter(string relativePath)
    {
        _path = Env.Loop.DataFolder + "/" + relativePath;
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _writer = new StreamWriter(_path, false, new UTF8Encoding(true)) { NewLine = "\n" };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Env.Log.Error("table file could not be created: " + _path + " (" + ex.Message + ")");
            _writer = null;
        }
    }

    /// <summary>Writes the title row and starts an empty row; false (writing nothing) once the file is closed.</summary>
    public bool Init(IEnumerable<string> titles)
    {
        _titles.Clear();
        _titles.AddRange(titles);
        if (_writer == null) return false;
        _writer.WriteLine(string.Join(SEPARATOR, _titles));
        ResetRow();
        return true;
    }

    public void SetValue(string title, string value) => Set(title, value ?? "");
    public void SetValue(string title, int value) => Set(title, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string title, long value) => Set(title, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string title, float value) => Set(title, value.ToString(CultureInfo.InvariantCulture));
    public void SetValue(string title, double value) => Set(title, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Stores an enumeration member as its integer value in decimal.</summary>
    public void SetValue(string title, Enum value)
        => Set(title, Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));

    /// <summary>Writes the current row and starts a new empty one.</summary>
    public bool Next()
    {
        _writer?.WriteLine(string.Join(SEPARATOR, _columns));
        ResetRow();
        return true;
    }

    /// <summary>Closes the file; values set after the last <see cref="Next"/> are not written.</summary>
    public void Close()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private void ResetRow()
    {
        _columns.Clear();
        for (int i = 0; i < _titles.Count; i++) _columns.Add("");
    }

    private void Set(string title, string text)
    {
        int index = _titles.IndexOf(title);
        if (index < 0 || index >= _columns.Count)
        {
            Env.Log.Error("no " + title + " title in " + _path);
            return;
        }
        _columns[index] = text;
    }
}
