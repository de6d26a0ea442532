using System.Text;

namespace TollLane.Platform.UI;

/// A label's text as lines of UTF-8, each ended by a zero byte, with their widths at a font size. The
/// text is encoded again only when it changed and the lines measured again only when the text or the
/// size did (a resize changes the size), so steady frames do neither.
public sealed class TextLayout
{
    /// The width of one zero-ended line at a font size.
    public delegate float LineMeasure(ReadOnlySpan<byte> line, float size);

    int version = -1;
    byte[] bytes = new byte[1];
    int[] lineStarts = new int[1];
    float[] lineWidths = new float[1];
    float measuredSize = -1f;

    public int LineCount { get; private set; }
    /// How many times the text was encoded and its lines measured, for checks that steady frames do not.
    public int Encodes { get; private set; }
    public int Measures { get; private set; }

    /// Line i from its start, through its zero byte and beyond.
    public ReadOnlySpan<byte> Line(int i) => bytes.AsSpan(lineStarts[i]);
    public float Width(int i) => lineWidths[i];

    public void Update(UIText text, float size, LineMeasure measure)
    {
        if (version != text.Version)
        {
            version = text.Version;
            Encode(text.Chars);
            measuredSize = -1f;
        }
        if (measuredSize == size) return;
        measuredSize = size;
        Measures++;
        for (int i = 0; i < LineCount; i++) lineWidths[i] = measure(Line(i), size);
    }

    void Encode(ReadOnlySpan<char> s)
    {
        Encodes++;
        if (s.Length == 0)
        {
            LineCount = 0;
            return;
        }
        int needed = Encoding.UTF8.GetByteCount(s) + 1;
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, 2 * bytes.Length)];
        int n = Encoding.UTF8.GetBytes(s, bytes);
        bytes[n] = 0;

        int lines = 1;
        for (int i = 0; i < n; i++) if (bytes[i] == (byte)'\n') lines++;
        if (lineStarts.Length < lines)
        {
            lineStarts = new int[lines];
            lineWidths = new float[lines];
        }
        int line = 0;
        lineStarts[0] = 0;
        for (int i = 0; i < n; i++)
        {
            byte b = bytes[i];
            if (b == (byte)'\n')
            {
                bytes[i] = 0;
                lineStarts[++line] = i + 1;
            }
            else if (b == (byte)'\r') bytes[i] = 0;
        }
        LineCount = lines;
    }
}
