using System.Globalization;

namespace Branchline.Engine;

/// <summary>
/// A line put together in a caller's buffer (one on the stack) from literals and whole
/// numbers, for <see cref="UiText.SetText"/>: a readout that changes every frame makes no
/// string and no other garbage. It writes through the numbers' own formatting rather than
/// an interpolated string, whose generic path boxes its values until the code around it is
/// fully compiled. What does not fit the buffer is left off.
/// </summary>
public ref struct TextBuffer(Span<char> room)
{
    private readonly Span<char> _room = room;
    private int _length;

    public readonly ReadOnlySpan<char> Text => _room[.._length];

    public void Append(ReadOnlySpan<char> text)
    {
        var fits = Math.Min(text.Length, _room.Length - _length);
        text[..fits].CopyTo(_room[_length..]);
        _length += fits;
    }

    public void Append(int value)
    {
        if (value.TryFormat(_room[_length..], out var written, default, CultureInfo.InvariantCulture))
            _length += written;
    }

    /// <summary>A number of tenths as "12.5", or "12" when its tenths are 0, with <paramref name="format"/>'s signs.</summary>
    public void AppendTenths(int tenths, NumberFormatInfo format)
    {
        ArgumentNullException.ThrowIfNull(format);
        if (tenths < 0)
        {
            Append(format.NegativeSign);
            tenths = -tenths;
        }
        Append(tenths / 10);
        if (tenths % 10 == 0)
            return;
        Append(format.NumberDecimalSeparator);
        Append(tenths % 10);
    }
}
