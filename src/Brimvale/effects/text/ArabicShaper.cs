using System.Text;

namespace Brimvale;

/// <summary>
/// Prepares Arabic text for a left-to-right layout that knows neither joining nor direction: letters take their
/// joined presentation forms (lam with alef becomes one ligature), and each line is put in display order, with
/// right-to-left runs reversed and runs of Latin letters and digits kept as they read.
/// </summary>
public static class ArabicShaper
{
    private enum Joining { None, Right, Dual, Transparent }

    // Isolated, final, initial, medial; zero where the letter has no such form.
    private static readonly Dictionary<char, (char Iso, char Fin, char Ini, char Med)> forms = BuildForms();

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var map = new Dictionary<char, (char, char, char, char)>();
        void Right(int letter, int iso) => map[(char)letter] = ((char)iso, (char)(iso + 1), '\0', '\0');
        void Dual(int letter, int iso) => map[(char)letter] = ((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));

        map['\u0621'] = ('\uFE80', '\0', '\0', '\0');
        Right(0x0622, 0xFE81); Right(0x0623, 0xFE83); Right(0x0624, 0xFE85); Right(0x0625, 0xFE87);
        Dual(0x0626, 0xFE89); Right(0x0627, 0xFE8D); Dual(0x0628, 0xFE8F); Right(0x0629, 0xFE93);
        for (int i = 0; i < 4; i++) Dual(0x062A + i, 0xFE95 + 4 * i); // ت ث ج ح
        Dual(0x062E, 0xFEA5);
        Right(0x062F, 0xFEA9); Right(0x0630, 0xFEAB); Right(0x0631, 0xFEAD); Right(0x0632, 0xFEAF);
        for (int i = 0; i < 8; i++) Dual(0x0633 + i, 0xFEB1 + 4 * i); // س … غ
        for (int i = 0; i < 7; i++) Dual(0x0641 + i, 0xFED1 + 4 * i); // ف … ه
        Right(0x0648, 0xFEED); Right(0x0649, 0xFEEF); Dual(0x064A, 0xFEF1);
        // Letters of Persian and Urdu in the FB50 block.
        Right(0x0671, 0xFB50); Dual(0x067E, 0xFB56); Dual(0x0679, 0xFB66); Dual(0x0686, 0xFB7A);
        Right(0x0688, 0xFB88); Right(0x0691, 0xFB8C); Right(0x0698, 0xFB8A); Dual(0x06A9, 0xFB8E);
        Dual(0x06AF, 0xFB92); Right(0x06BA, 0xFB9E); Dual(0x06BE, 0xFBAA); Dual(0x06C1, 0xFBA6);
        Right(0x06D2, 0xFBAE); Dual(0x06CC, 0xFBFC);
        return map;
    }

    private static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06ED' and not '\u06DD' and not '\u06DE';

    private static Joining JoiningOf(char c)
    {
        if (IsMark(c)) return Joining.Transparent;
        if (c == '\u0640') return Joining.Dual; // the tatweel joins both ways and keeps its shape
        if (!forms.TryGetValue(c, out var f)) return Joining.None;
        return f.Ini != '\0' ? Joining.Dual : f.Fin != '\0' ? Joining.Right : Joining.None;
    }

    /// <summary>Shapes and reorders every line of the text; text without Arabic comes back unchanged.</summary>
    public static string Fix(string text, bool showDiacritics = true, bool hinduDigits = false)
    {
        if (string.IsNullOrEmpty(text) || !text.IsArabic()) return text;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) lines[i] = Reorder(Shape(lines[i], showDiacritics, hinduDigits));
        return string.Join('\n', lines);
    }

    /// <summary>Logical order in, logical order out, each letter in the form its neighbours give it.</summary>
    public static string Shape(string text, bool showDiacritics = true, bool hinduDigits = false)
    {
        var sb = new StringBuilder(text.Length);
        bool prevJoinsLeft = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            var joining = JoiningOf(c);
            if (joining == Joining.Transparent)
            {
                if (showDiacritics) sb.Append(c);
                continue;
            }
            if (hinduDigits && c is >= '0' and <= '9') c = (char)('\u0660' + (c - '0'));
            if (joining == Joining.None || c == '\u0640')
            {
                sb.Append(c);
                prevJoinsLeft = c == '\u0640';
                continue;
            }
            int next = NextLetter(text, i + 1);
            if (c == '\u0644' && next >= 0 && LamAlef(text[next]) is var lig and not '\0')
            {
                sb.Append(prevJoinsLeft ? (char)(lig + 1) : lig);
                // Marks on the lam sit on the ligature; the alef's own marks follow it.
                for (int k = i + 1; k <= next; k++)
                    if (showDiacritics && IsMark(text[k])) sb.Append(text[k]);
                i = next;
                prevJoinsLeft = false;
                continue;
            }
            var f = forms[c];
            bool nextJoins = joining == Joining.Dual && next >= 0 && JoiningOf(text[next]) is Joining.Dual or Joining.Right;
            sb.Append((prevJoinsLeft, nextJoins) switch
            {
                (true, true) => f.Med,
                (true, false) => f.Fin,
                (false, true) => f.Ini,
                _ => f.Iso,
            });
            prevJoinsLeft = joining == Joining.Dual;
        }
        return sb.ToString();
    }

    private static int NextLetter(string text, int from)
    {
        for (int k = from; k < text.Length; k++)
            if (!IsMark(text[k])) return k;
        return -1;
    }

    private enum Dir { Left, Right, Neutral }

    private static Dir DirOf(char c)
    {
        if (IsMark(c)) return Dir.Neutral;
        if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            return c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' ? Dir.Left : Dir.Right;
        return char.IsLetterOrDigit(c) ? Dir.Left : Dir.Neutral;
    }

    /// <summary>
    /// One line into display order on a right-to-left base: runs are laid out from the right, right-to-left runs are
    /// reversed (a letter keeps its marks after it, brackets mirror), and left-to-right runs keep their order.
    /// </summary>
    public static string Reorder(string line)
    {
        if (line.Length == 0) return line;
        var clusters = new List<string>();
        for (int i = 0; i < line.Length; i++)
        {
            int j = i + 1;
            while (j < line.Length && IsMark(line[j])) j++;
            clusters.Add(line[i..j]);
            i = j - 1;
        }
        var dirs = clusters.Select(c => DirOf(c[0])).ToArray();
        for (int i = 0; i < dirs.Length; i++)
        {
            if (dirs[i] != Dir.Neutral) continue;
            Dir before = Dir.Right, after = Dir.Right;
            for (int k = i - 1; k >= 0; k--) if (dirs[k] != Dir.Neutral) { before = dirs[k]; break; }
            for (int k = i + 1; k < dirs.Length; k++) if (dirs[k] != Dir.Neutral) { after = dirs[k]; break; }
            dirs[i] = before == Dir.Left && after == Dir.Left ? Dir.Left : Dir.Right;
        }
        var sb = new StringBuilder(line.Length);
        int end = clusters.Count;
        while (end > 0)
        {
            int start = end - 1;
            while (start > 0 && dirs[start - 1] == dirs[end - 1]) start--;
            if (dirs[start] == Dir.Left)
                for (int k = start; k < end; k++) sb.Append(clusters[k]);
            else
                for (int k = end - 1; k >= start; k--) sb.Append(Mirror(clusters[k]));
            end = start;
        }
        return sb.ToString();
    }

    private static string Mirror(string cluster) => cluster switch
    {
        "(" => ")", ")" => "(", "[" => "]", "]" => "[", "{" => "}", "}" => "{", "<" => ">", ">" => "<", "«" => "»", "»" => "«",
        _ => cluster,
    };
}
