using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Rendering;
using MergeDefense.Game.Boot;
using MergeDefense.Game.Platform;

namespace MergeDefense.Game.UI;

/// <summary>
/// Loads head pictures from web addresses, one at a time in the order asked, and keeps each picture for
/// the rest of the run. A picture that cannot be fetched or read is logged and its handler is not called;
/// the next request goes on. Downloaded pictures are kept in the data folder under a name made from the
/// address's hash (the address itself never becomes a path).
/// </summary>
public sealed class HeadIcon : SingletonBehaviour<HeadIcon>
{
    /// <summary>The size suffix added to every address.</summary>
    public const string SizeSuffix = "96";
    public const string CacheFolder = "heads";

    /// <summary>One queued picture.</summary>
    public sealed class Request
    {
        internal readonly string _url;
        internal Action<string, Sprite>? _handler;
        internal Task<(byte[]? Bytes, string Error)>? _request;
        internal Sprite? _sprite;
        internal bool _remove;
        internal string _error = "";

        public Request(string url, Action<string, Sprite>? handler) { _url = url; _handler = handler; }

        public string Url => _url;
        public bool Remove => _remove;
        public string Error => _error;
        public Sprite? Sprite => _sprite;

        internal void Finish()
        {
            _remove = true;
            _request = null;
            _handler = null;
        }
    }

    private readonly Queue<Request> _requests = new();
    private Request? _current;
    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);

    /// <summary>Requests waiting behind the one in progress.</summary>
    public int Pending => _requests.Count;

    /// <summary>Queues the picture at <paramref name="url"/> + "96"; <paramref name="handler"/> gets that address and the picture.</summary>
    public Request GetIcon(string url, Action<string, Sprite>? handler)
    {
        var request = new Request((url ?? "") + SizeSuffix, handler);
        _requests.Enqueue(request);
        return request;
    }

    protected override void LateUpdate()
    {
        if (_current != null)
        {
            Advance(_current);
            if (!_current.Remove) return;
            _current = null;
        }
        if (_requests.Count == 0) return;
        var next = _requests.Dequeue();
        if (_cache.TryGetValue(next._url, out var cached))
        {
            next._sprite = cached;
            Call(next, cached);
            next.Finish();
            return;
        }
        next._request = NetWork.GetBytes(next._url);
        _current = next;
    }

    private void Advance(Request r)
    {
        var task = r._request;
        if (task == null) { r.Finish(); return; }
        if (!task.IsCompleted) return;
        var (bytes, error) = task.IsCompletedSuccessfully ? task.Result : (null, task.Exception?.GetBaseException().Message ?? "download cancelled");
        Sprite? sprite = null;
        if (bytes != null) sprite = MakeSprite(r._url, bytes, out error);
        if (sprite == null)
        {
            r._error = error;
            Loop.Log.Error(string.Format(CultureInfo.InvariantCulture, "error:{0}", error));
            r.Finish();
            return;
        }
        r._sprite = sprite;
        _cache[r._url] = sprite;
        Call(r, sprite);
        r.Finish();
    }

    private void Call(Request r, Sprite sprite)
    {
        try { r._handler?.Invoke(r._url, sprite); }
        catch (Exception ex) { Loop.Log.Exception(ex, "head picture handler of " + r._url); }
    }

    /// <summary>A picture of the whole image, kept as a file the renderer can load; null with the reason when the bytes are no PNG or JPEG.</summary>
    private Sprite? MakeSprite(string url, byte[] bytes, out string error)
    {
        if (!TryReadSize(bytes, out int width, out int height, out string extension))
        {
            error = "not a PNG or JPEG picture: " + url;
            return null;
        }
        string name = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(url))).ToLowerInvariant() + extension;
        string folder = Path.Combine(Loop.DataFolder, CacheFolder);
        string path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = "head picture could not be kept: " + ex.Message;
            return null;
        }
        error = "";
        var page = new AtlasPage(path, width, height);
        return new Sprite(url, CacheFolder, page, new RectF(0, 0, width, height), new Vector2(0.5f, 0.5f), Vector4.Zero);
    }

    /// <summary>Width and height from a PNG header or a JPEG frame marker.</summary>
    public static bool TryReadSize(byte[] b, out int width, out int height, out string extension)
    {
        width = height = 0;
        extension = "";
        ReadOnlySpan<byte> png = stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (b.Length >= 24 && b.AsSpan(0, 8).SequenceEqual(png) && b[12] == 'I' && b[13] == 'H' && b[14] == 'D' && b[15] == 'R')
        {
            width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16)));
            height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(20)));
            extension = ".png";
            return width > 0 && height > 0;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 4 <= b.Length)
            {
                if (b[i] != 0xFF) return false;
                byte marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }
                int length = (b[i + 2] << 8) | b[i + 3];
                bool frame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (frame && i + 9 <= b.Length)
                {
                    height = (b[i + 5] << 8) | b[i + 6];
                    width = (b[i + 7] << 8) | b[i + 8];
                    extension = ".jpg";
                    return width > 0 && height > 0;
                }
                if (length < 2) return false;
                i += 2 + length;
            }
        }
        return false;
    }
}
