using MergeDefense.Engine.Assets;
using MergeDefense.Engine.Core;
using MergeDefense.Engine.Storage;

namespace MergeDefense.Game;

/// <summary>
/// The engine loop the game runs on, for the game's class-wide helpers (tables, utilities) that are not
/// components, and the host activity it was started with. Set when the game is attached to a loop
/// (GameApp.Attach, or a test fixture) and cleared when it is detached.
/// <para>
/// The class-wide values the game keeps (the single-instance services, the table registry, the lottery's
/// round count, the board model) belong to the attachment (<see cref="Attached{T}"/>): detaching drops
/// them, so the next attachment starts as a fresh run does. The attachment follows the code that made
/// it, threads and awaits included (an async-local value), so two games attached on two test threads do
/// not see each other's. Code that runs before any attachment shares one detached set.
/// </para>
/// </summary>
public static class Env
{
    private sealed class Attachment
    {
        public readonly EngineLoop? Loop;
        public Platform.IHostActivity? Host;
        public object?[] Values = new object?[16];
        public Attachment(EngineLoop? loop) => Loop = loop;
    }

    private static readonly AsyncLocal<Attachment?> s_current = new();
    private static readonly Attachment s_detached = new(null);
    private static int s_slots;

    private static Attachment Current => s_current.Value ?? s_detached;

    public static EngineLoop Loop => Current.Loop ?? throw new InvalidOperationException("the game is not attached to an engine loop");
    public static bool IsAttached => Current.Loop != null;

    public static Log Log => Loop.Log;
    public static IClock Clock => Loop.Clock;
    public static GameRandom Random => Loop.Random;
    public static ISettingsStore Settings => Loop.Settings;
    public static AssetStore Assets => Loop.Assets;
    public static Engine.Core.Time Time => Loop.Time;

    /// <summary>The host activity given with <see cref="Attach"/> (null when there is none, as in most tests).</summary>
    public static Platform.IHostActivity? Host => Current.Host;

    /// <summary>
    /// Attaches the game to <paramref name="loop"/> with the host activity the SDK bridge will talk to.
    /// Attaching again to the same loop only changes the host; the class-wide values stay.
    /// </summary>
    public static void Attach(EngineLoop loop, Platform.IHostActivity? host = null)
    {
        var current = s_current.Value;
        if (current != null && current.Loop == loop) current.Host = host;
        else s_current.Value = new Attachment(loop) { Host = host };
    }

    /// <summary>Detaches the game from <paramref name="loop"/> (if attached to it), dropping its class-wide values.</summary>
    public static void Detach(EngineLoop loop)
    {
        if (s_current.Value?.Loop == loop) s_current.Value = null;
    }

    /// <summary>A class-wide value slot of the attachment; each slot is one field of every attachment.</summary>
    public sealed class Attached<T> where T : class
    {
        private readonly int _slot = Interlocked.Increment(ref s_slots) - 1;
        private readonly Func<T>? _make;

        /// <param name="make">Makes the value on first use in an attachment; without it the value starts null.</param>
        public Attached(Func<T>? make = null) => _make = make;

        /// <summary>The value of the current attachment (made on first use when a maker was given).</summary>
        public T? Value
        {
            get
            {
                var values = Values();
                var v = values[_slot];
                if (v == null && _make != null) values[_slot] = v = _make();
                return (T?)v;
            }
            set => Values()[_slot] = value;
        }

        private object?[] Values()
        {
            var a = Current;
            if (_slot >= a.Values.Length) Array.Resize(ref a.Values, Math.Max(_slot + 1, a.Values.Length * 2));
            return a.Values;
        }
    }
}
