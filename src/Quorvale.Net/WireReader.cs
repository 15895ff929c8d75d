using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Quorvale.Net;

/// <summary>
/// Reads one message strictly: a read past the end, a text longer than its rule, bytes
/// that are not UTF-8, a non-finite number or bytes left over after the last field throw
/// <see cref="ProtocolException"/>. The server reads every client message through this,
/// so a malformed message is always caught before any of it is acted on.
/// </summary>
public ref struct WireReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    /// <summary>The bytes not read yet, without reading them.</summary>
    public readonly ReadOnlySpan<byte> Rest => _data[_position..];

    public MessageKind Kind() => (MessageKind)U8();

    public byte U8() => Take(1)[0];

    public bool Bool() => U8() switch
    {
        0 => false,
        1 => true,
        byte other => throw new ProtocolException($"{other} is not a flag"),
    };

    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float F32()
    {
        float value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        return float.IsFinite(value) ? value : throw new ProtocolException("a number is not finite");
    }

    public Vector3 Vector() => new(F32(), F32(), F32());

    public Quaternion Rotation() => new(F32(), F32(), F32(), F32());

    /// <summary>An enum value that must be one of its named values.</summary>
    public T Enum<T>() where T : struct, Enum
    {
        byte raw = U8();
        T value = (T)(object)raw;
        return System.Enum.IsDefined(value) ? value : throw new ProtocolException($"{raw} is not a {typeof(T).Name}");
    }

    public string Text(TextRule rule)
    {
        int bytes = U16();
        if (bytes > rule.MaxBytes)
        {
            throw new ProtocolException($"{rule.Name} of {bytes} bytes is too long");
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(Take(bytes));
        }
        catch (DecoderFallbackException ex)
        {
            throw new ProtocolException($"{rule.Name} is not UTF-8", ex);
        }
        return rule.Require(text);
    }

    public string[] Texts(TextRule rule, int maxCount)
    {
        int count = U8();
        if (count > maxCount)
        {
            throw new ProtocolException($"{count} texts, more than {maxCount}");
        }
        var texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            texts[i] = Text(rule);
        }
        return texts;
    }

    public ReadOnlySpan<byte> Bytes(int count) => Take(count);

    /// <summary>Throws unless every byte was read.</summary>
    public readonly void End()
    {
        if (Remaining != 0)
        {
            throw new ProtocolException($"{Remaining} bytes after the last field");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new ProtocolException("the message ends early");
        }
        ReadOnlySpan<byte> span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}
