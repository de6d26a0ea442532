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

public class OutlineFadeTests
{
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.99f)]
    public void A_fading_outline_never_covers_more_than_its_fill(float fillAlpha)
    {
        // Eight copies at the per-copy alpha stack to the fill's alpha, where one copy at the fill's alpha
        // each would stack to far more: the dark ghost.
        float copy = TollLane.Platform.UI.OutlineFade.CopyAlpha(fillAlpha, 8);
        float ring = TollLane.Platform.UI.OutlineFade.Coverage(copy, 8);
        Assert.InRange(ring, fillAlpha - 0.01f, fillAlpha + 0.001f);
        Assert.True(TollLane.Platform.UI.OutlineFade.Coverage(fillAlpha, 8) > ring || fillAlpha > 0.98f);
    }

    [Fact]
    public void A_label_at_full_strength_keeps_a_solid_outline()
    {
        Assert.Equal(1f, TollLane.Platform.UI.OutlineFade.CopyAlpha(1f, 8));
        Assert.Equal(0f, TollLane.Platform.UI.OutlineFade.CopyAlpha(0f, 8));
    }
}
