using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Platform;

public sealed partial class DesktopAdNetwork
{
    /// <summary>
    /// Adds what the network holds to a state hash: its random state, the answers on their way and
    /// when, each slot's state, the ad on screen. An ad that loads at another moment changes the hash
    /// before it changes the game.
    /// </summary>
    internal void HashState(ref StateHash hash)
    {
        _random.HashState(ref hash);
        hash.Add(initialized);
        hash.Add(_initializing);
        hash.Add(_queue.Count);
        foreach (var (at, _) in _queue)
            hash.Add(at);
        var slots = new List<(AdFormat format, string unit, SlotState state)>(_slots.Count);
        foreach (var ((format, unit), state) in _slots)
            slots.Add((format, unit, state));
        slots.Sort(static (a, b) => a.format != b.format ? a.format.CompareTo(b.format) : string.CompareOrdinal(a.unit, b.unit));
        hash.Add(slots.Count);
        foreach (var (format, unit, state) in slots)
        {
            hash.Add((int)format);
            hash.Add(unit);
            hash.Add((int)state);
        }
        hash.Add(overlay is not null);
        hash.Add(_banners.Count);
    }
}
