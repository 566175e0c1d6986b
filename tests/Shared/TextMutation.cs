using System.Text;
using CsCheck;

namespace Siegeward.Tests.Shared;

/// <summary>One change a damaged disk, a careless editor or a hostile player could make to a stored text.</summary>
public readonly record struct TextMutation(int Kind, double At, int Value)
{
    /// <summary>Values a wrong-typed or out-of-range member might hold.</summary>
    private static readonly string[] _tokens =
    [
        "null", "-1", "0", "1e400", "-99999999999999999999", "2147483648", "true", "\"x\"", "[]", "{}", "[1,2]",
        "{\"Value\":null}", "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "NaN", "\"", "{", "}", "[", "]", ",", ":",
    ];

    public static readonly Gen<TextMutation> Any =
        Gen.Select(Gen.Int[0, 6], Gen.Double[0.0, 1.0], Gen.Int[0, 255], (kind, at, value) => new TextMutation(kind, at, value));

    /// <summary>One to four changes: most damage is small, and a small case is what shrinking should end on.</summary>
    public static readonly Gen<TextMutation[]> Some = Any.Array[1, 4];

    public static byte[] ApplyAll(byte[] original, IEnumerable<TextMutation> mutations) =>
        mutations.Aggregate(original, (bytes, m) => m.Apply(bytes));

    public byte[] Apply(byte[] bytes)
    {
        var list = bytes.ToList();
        var pos = Math.Clamp((int)(At * list.Count), 0, Math.Max(0, list.Count - 1));
        var token = Encoding.UTF8.GetBytes(_tokens[Value % _tokens.Length]);
        switch (Kind)
        {
            case 0 when list.Count > 0: // a flipped bit
                list[pos] ^= (byte)(1 << (Value % 8));
                break;
            case 1: // a truncated write
                list.RemoveRange(pos, list.Count - pos);
                break;
            case 2 when list.Count > 0: // one random byte
                list[pos] = (byte)Value;
                break;
            case 3: // a stray token
                list.InsertRange(pos, token);
                break;
            case 4: // a member's value swapped for one of another type or range
                var colon = list.IndexOf((byte)':', pos);
                if (colon >= 0)
                {
                    var end = colon + 1;
                    var depth = 0;
                    var inString = false;
                    for (; end < list.Count; end++)
                    {
                        var c = list[end];
                        if (inString)
                        {
                            if (c == (byte)'\\') { end++; }
                            else if (c == (byte)'"') { inString = false; }
                            continue;
                        }

                        if (c == (byte)'"') { inString = true; }
                        else if (c is (byte)'{' or (byte)'[') { depth++; }
                        else if (c is (byte)'}' or (byte)']') { if (depth-- == 0) { break; } }
                        else if (c == (byte)',' && depth == 0) { break; }
                    }

                    list.RemoveRange(colon + 1, Math.Min(end, list.Count) - colon - 1);
                    list.InsertRange(colon + 1, token);
                }

                break;
            case 5: // deep nesting
                list.InsertRange(pos, Enumerable.Repeat((byte)'[', 64 + (Value * 8)));
                break;
            case 6 when list.Count > 0: // a lost span
                list.RemoveRange(pos, Math.Min(1 + Value, list.Count - pos));
                break;
        }

        return [.. list];
    }

    public override string ToString() => $"{Kind}@{At:0.###}/{Value}";
}
