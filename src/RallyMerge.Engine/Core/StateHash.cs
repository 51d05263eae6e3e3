using System.Numerics;

namespace RallyMerge.Engine.Core;

/// <summary>
/// The world's state hash: 64-bit FNV-1a over the bits of each value, so equal states hash alike in
/// every process (the runtime's own hash codes are seeded afresh per process, strings' too).
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _h;
    private bool _started;

    private void Mix(ulong bits)
    {
        if (!_started)
        {
            _h = Offset;
            _started = true;
        }
        for (var i = 0; i < 8; i++)
        {
            _h ^= (bits >> (i * 8)) & 0xFF;
            _h *= Prime;
        }
    }

    public void Add(long v) => Mix((ulong)v);

    public void Add(int v) => Mix((ulong)(uint)v);

    public void Add(uint v) => Mix(v);

    public void Add(bool v) => Mix(v ? 1UL : 0UL);

    public void Add(float v) => Mix((uint)BitConverter.SingleToInt32Bits(v));

    public void Add(double v) => Mix((ulong)BitConverter.DoubleToInt64Bits(v));

    public void Add(string? s)
    {
        if (s is null)
        {
            Mix(ulong.MaxValue);
            return;
        }
        Mix((ulong)s.Length);
        foreach (var c in s)
            Mix(c);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public readonly int ToHashCode() => (int)(_h ^ (_h >> 32));
}
