using TollLane.Platform.Scene;
using TollLane.Platform.UI;

namespace TollLane.Tests.Platform;

public class UITextTests
{
    static UIText Label() => new GameObject(new World(), "label").AddComponent<UIText>();

    [Fact]
    public void Characters_set_from_a_buffer_read_back_as_text_and_count_as_a_change_only_when_they_differ()
    {
        var label = Label();
        label.Text = "12.5K";
        int v = label.Version;
        label.SetText("12.5K".AsSpan());
        Assert.Equal(v, label.Version);
        label.SetText("13K".AsSpan());
        Assert.Equal(v + 1, label.Version);
        Assert.Equal("13K", label.Text);
        Assert.Equal("13K", label.Chars.ToString());
        // A longer text than the buffer held, then the same characters given as a string.
        label.SetText("1.25M and more".AsSpan());
        Assert.Equal("1.25M and more", label.Chars.ToString());
        label.Text = "1.25M and more";
        Assert.Equal(v + 2, label.Version);
        label.Text = "x";
        Assert.Equal(v + 3, label.Version);
        Assert.Equal("x", label.Chars.ToString());
    }
}
