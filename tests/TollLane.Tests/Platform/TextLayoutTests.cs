using System.Text;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

public class TextLayoutTests
{
    // Width of a line: its bytes up to the zero, times the size (a monospaced font).
    static float Measure(ReadOnlySpan<byte> line, float size) => line.IndexOf((byte)0) * size;

    static string Lines(TextLayout layout)
    {
        var parts = new List<string>();
        for (int i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Line(i);
            parts.Add(Encoding.UTF8.GetString(line[..line.IndexOf((byte)0)]) + "=" + layout.Width(i));
        }
        return string.Join("|", parts);
    }

    [Fact]
    public void Lines_follow_text_changes_and_resizes_and_steady_frames_redo_nothing()
    {
        var label = new GameObject(new World(), "label").AddComponent<UIText>();
        var layout = new TextLayout();
        label.Text = "ab\ncde";
        layout.Update(label, 10f, Measure);
        Assert.Equal("ab=20|cde=30", Lines(layout));

        for (int i = 0; i < 5; i++) layout.Update(label, 10f, Measure);
        Assert.Equal((1, 1), (layout.Encodes, layout.Measures));

        // A new text through either path, shorter and then longer than before.
        label.SetText("x".AsSpan());
        layout.Update(label, 10f, Measure);
        Assert.Equal("x=10", Lines(layout));
        label.Text = "1.5K\r\nper car\nnow";
        layout.Update(label, 10f, Measure);
        Assert.Equal("1.5K=40|per car=70|now=30", Lines(layout));

        // The window grew: same text, new size, measured again without encoding again.
        int encodes = layout.Encodes;
        layout.Update(label, 15f, Measure);
        Assert.Equal("1.5K=60|per car=105|now=45", Lines(layout));
        Assert.Equal(encodes, layout.Encodes);

        label.Text = "";
        layout.Update(label, 15f, Measure);
        Assert.Equal(0, layout.LineCount);
    }
}
