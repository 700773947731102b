using System.Globalization;

namespace Tunnelgeist.Engine.UI;

/// <summary>
/// Writes text and whole numbers into a buffer of the caller's, for <see cref="Label.SetText"/>: no
/// string is made and no number is boxed (as the interpolated forms may do in some of the runtime's
/// compiled tiers), so a counter shown on screen costs its frame nothing. Numbers are written the same
/// on every machine. Writing past the end of the buffer is a programming error and throws.
/// </summary>
public ref struct CharWriter
{
    private readonly Span<char> _buffer;

    public CharWriter(Span<char> buffer) => _buffer = buffer;

    /// <summary>How many characters have been written.</summary>
    public int Length { get; private set; }

    /// <summary>What has been written so far.</summary>
    public readonly ReadOnlySpan<char> Written => _buffer[..Length];

    public void Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(_buffer[Length..]);
        Length += text.Length;
    }

    public void Append(long number)
    {
        if (!number.TryFormat(_buffer[Length..], out int written, provider: CultureInfo.InvariantCulture))
        {
            throw new ArgumentException($"The buffer of {_buffer.Length} characters has no room for {number}.");
        }

        Length += written;
    }
}
