using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Quorvale.Net;

/// <summary>
/// Writes one message: a kind byte, then the fields, little-endian. Reused between
/// messages (<see cref="Begin"/> starts over) so a sender allocates nothing per message.
/// Texts are checked against their rule here as well, so our own side never sends what
/// the other would refuse.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public WireWriter Begin(MessageKind kind)
    {
        Length = 0;
        return U8((byte)kind);
    }

    public WireWriter U8(byte value)
    {
        Reserve(1)[0] = value;
        return this;
    }

    public WireWriter Bool(bool value) => U8(value ? (byte)1 : (byte)0);

    public WireWriter U16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);
        return this;
    }

    public WireWriter I32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
        return this;
    }

    public WireWriter U32(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
        return this;
    }

    public WireWriter F32(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
        return this;
    }

    public WireWriter Vector(Vector3 value) => F32(value.X).F32(value.Y).F32(value.Z);

    public WireWriter Rotation(Quaternion value) => F32(value.X).F32(value.Y).F32(value.Z).F32(value.W);

    public WireWriter Text(TextRule rule, string value)
    {
        rule.Require(value);
        int bytes = Encoding.UTF8.GetByteCount(value);
        U16((ushort)bytes);
        Encoding.UTF8.GetBytes(value, Reserve(bytes));
        return this;
    }

    /// <summary>A count-prefixed list of texts.</summary>
    public WireWriter Texts(TextRule rule, IReadOnlyList<string> values, int maxCount)
    {
        if (values.Count > maxCount)
        {
            throw new ProtocolException($"more than {maxCount} texts");
        }
        U8((byte)values.Count);
        foreach (string value in values)
        {
            Text(rule, value);
        }
        return this;
    }

    /// <summary>Raw bytes copied as they are (a relayed car state).</summary>
    public WireWriter Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Reserve(bytes.Length));
        return this;
    }

    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Reserve(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }
        Span<byte> span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}
