using System.Globalization;

namespace Burrowkeeps.Engine.Storage;

/// <summary>
/// The text a list of integers is saved as: {"target":[1,2,3]}, numbers in invariant digits, as the
/// JSON writer makes it. Written into a given span, so a list kept as numbers makes no string.
/// </summary>
public static class IntListText
{
    private const string Head = "{\"target\":[", Tail = "]}";

    /// <summary>The number of characters the text of <paramref name="values"/> has.</summary>
    public static int Length(ReadOnlySpan<int> values)
    {
        int length = Head.Length + Tail.Length + Math.Max(0, values.Length - 1);
        foreach (var v in values) length += DigitCount(v);
        return length;
    }

    /// <summary>Writes the text into <paramref name="span"/>, which has at least <see cref="Length"/> characters; returns how many.</summary>
    public static int Write(ReadOnlySpan<int> values, Span<char> span)
    {
        Head.CopyTo(span);
        int at = Head.Length;
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) span[at++] = ',';
            values[i].TryFormat(span[at..], out int written, default, CultureInfo.InvariantCulture);
            at += written;
        }
        Tail.CopyTo(span[at..]);
        return at + Tail.Length;
    }

    public static string ToText(ReadOnlySpan<int> values)
    {
        int length = Length(values);
        if (length <= 256)
        {
            Span<char> buffer = stackalloc char[length];
            Write(values, buffer);
            return new string(buffer);
        }
        var chars = new char[length];
        Write(values, chars);
        return new string(chars);
    }

    /// <summary>True when <paramref name="text"/> is exactly the text of <paramref name="values"/>; makes nothing.</summary>
    public static bool Matches(ReadOnlySpan<char> text, ReadOnlySpan<int> values)
    {
        if (text.Length != Length(values) || !text.StartsWith(Head) || !text.EndsWith(Tail)) return false;
        Span<char> digits = stackalloc char[11];
        int at = Head.Length;
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0 && text[at++] != ',') return false;
            values[i].TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
            if (!text.Slice(at, written).SequenceEqual(digits[..written])) return false;
            at += written;
        }
        return true;
    }

    private static int DigitCount(int v)
    {
        if (v == int.MinValue) return 11;
        int n = v < 0 ? 2 : 1;
        uint u = (uint)Math.Abs(v);
        while (u >= 10) { u /= 10; n++; }
        return n;
    }
}
