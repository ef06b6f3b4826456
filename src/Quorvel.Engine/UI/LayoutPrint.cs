using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.Engine.UI;

/// <summary>What a UI component feeds into its canvas's layout or draw list, for the layout's change test.</summary>
internal interface ILayoutInputs
{
    void AddLayoutInputs(ref LayoutPrint print);
}

/// <summary>A 64-bit running fingerprint of values (objects count by identity).</summary>
internal struct LayoutPrint
{
    ulong h;

    public readonly ulong Value => h;

    public void Add(ulong v)
    {
        h = (h ^ v) * 0x9E3779B97F4A7C15UL;
        h ^= h >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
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

    public void Add(object? o) => Add(o is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(o) | 1UL << 40);

    /// <summary>A text by identity and length (a new text of the same content counts as a change).</summary>
    public void Add(string? s)
    {
        Add((object?)s);
        Add(s?.Length ?? -1);
    }
}
