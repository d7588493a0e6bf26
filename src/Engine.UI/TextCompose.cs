namespace Engine.UI;

/// <summary>
/// Composes letters written as a base letter and combining accents into single precomposed letters, for
/// the Latin and Vietnamese letters the game's texts use. The runtime runs with invariant globalization,
/// where string normalization is not available, and a font draws a decomposed accent as a separate,
/// spaced glyph. Accents may come in either order (dot below before or after the circumflex).
/// </summary>
public static class TextCompose
{
    private const char Grave = '\u0300', Acute = '\u0301', Circ = '\u0302', Tilde = '\u0303', Breve = '\u0306',
        Diaer = '\u0308', Hook = '\u0309', Horn = '\u031B', Dot = '\u0323', Cedilla = '\u0327';

    private static readonly Dictionary<int, char> Pairs = Build();

    private static int Key(char a, char m) => (a << 16) | m;

    private static Dictionary<int, char> Build()
    {
        var d = new Dictionary<int, char>();
        void Add(char composed, char baseLetter, char mark) => d[Key(baseLetter, mark)] = composed;
        void Both(char upper, char baseUpper, char mark)
        {
            Add(upper, baseUpper, mark);
            Add(char.ToLowerInvariant(upper), char.ToLowerInvariant(baseUpper), mark);
        }

        // Latin-1 and Latin Extended-A/B letters
        foreach (var (c, b, m) in new (char, char, char)[]
                 {
                     ('À', 'A', Grave), ('Á', 'A', Acute), ('Â', 'A', Circ), ('Ã', 'A', Tilde), ('Ä', 'A', Diaer),
                     ('È', 'E', Grave), ('É', 'E', Acute), ('Ê', 'E', Circ), ('Ë', 'E', Diaer),
                     ('Ì', 'I', Grave), ('Í', 'I', Acute), ('Î', 'I', Circ), ('Ï', 'I', Diaer),
                     ('Ò', 'O', Grave), ('Ó', 'O', Acute), ('Ô', 'O', Circ), ('Õ', 'O', Tilde), ('Ö', 'O', Diaer),
                     ('Ù', 'U', Grave), ('Ú', 'U', Acute), ('Û', 'U', Circ), ('Ü', 'U', Diaer),
                     ('Ý', 'Y', Acute), ('Ñ', 'N', Tilde), ('Ç', 'C', Cedilla),
                     ('Ă', 'A', Breve), ('Ĩ', 'I', Tilde), ('Ũ', 'U', Tilde), ('Ơ', 'O', Horn), ('Ư', 'U', Horn),
                 })
            Both(c, b, m);
        Add('ÿ', 'y', Diaer);

        // the Vietnamese block U+1EA0..U+1EF9 runs in upper/lower pairs in this order
        var seq = new (char baseLetter, char mark)[]
        {
            ('A', Dot), ('A', Hook), ('Â', Acute), ('Â', Grave), ('Â', Hook), ('Â', Tilde), ('Ạ', Circ),
            ('Ă', Acute), ('Ă', Grave), ('Ă', Hook), ('Ă', Tilde), ('Ạ', Breve),
            ('E', Dot), ('E', Hook), ('E', Tilde), ('Ê', Acute), ('Ê', Grave), ('Ê', Hook), ('Ê', Tilde), ('Ẹ', Circ),
            ('I', Hook), ('I', Dot),
            ('O', Dot), ('O', Hook), ('Ô', Acute), ('Ô', Grave), ('Ô', Hook), ('Ô', Tilde), ('Ọ', Circ),
            ('Ơ', Acute), ('Ơ', Grave), ('Ơ', Hook), ('Ơ', Tilde), ('Ơ', Dot),
            ('U', Dot), ('U', Hook), ('Ư', Acute), ('Ư', Grave), ('Ư', Hook), ('Ư', Tilde), ('Ư', Dot),
            ('Y', Grave), ('Y', Dot), ('Y', Hook), ('Y', Tilde),
        };
        char code = '\u1EA0';
        foreach (var (b, m) in seq)
        {
            Add(code, b, m);
            Add((char)(code + 1), char.ToLowerInvariant(b), m);
            code += (char)2;
        }
        // the other order for the letters that carry two accents: dot below added last
        Both('Ậ', 'Â', Dot); Both('Ặ', 'Ă', Dot); Both('Ệ', 'Ê', Dot); Both('Ộ', 'Ô', Dot);
        return d;
    }

    private static bool IsMark(char c) => c >= '\u0300' && c <= '\u036F';

    /// <summary>The composed form of <paramref name="s"/>; the same instance when nothing changes.</summary>
    public static string Compose(string s)
    {
        int first = -1;
        for (int i = 1; i < s.Length; i++)
            if (IsMark(s[i])) { first = i; break; }
        if (first < 0) return s;

        var sb = new System.Text.StringBuilder(s.Length);
        Span<char> pending = stackalloc char[8];
        int i2 = 0;
        while (i2 < s.Length)
        {
            char cur = s[i2++];
            int np = 0;
            while (i2 < s.Length && IsMark(s[i2]))
            {
                char m = s[i2++];
                if (Pairs.TryGetValue(Key(cur, m), out var comp))
                {
                    cur = comp;
                    // a mark that did not fit before may fit the new letter
                    for (int k = 0; k < np; k++)
                    {
                        if (!Pairs.TryGetValue(Key(cur, pending[k]), out var c2)) continue;
                        cur = c2;
                        for (int j = k; j < np - 1; j++) pending[j] = pending[j + 1];
                        np--; k = -1;
                    }
                }
                else if (np < pending.Length) pending[np++] = m;
                else sb.Append(m);
            }
            sb.Append(cur);
            for (int k = 0; k < np; k++) sb.Append(pending[k]);
        }
        return sb.ToString();
    }
}
