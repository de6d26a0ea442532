/*
 * Loads game sessions from in-memory saves and compares what their scenes draw under the Low, High
 * and Smooth graphics choices. Load seeds a store, builds the session and loads it; Shown then
 * flattens the live scene into text lines that can be compared or searched. Plain strips the data
 * of its High scenery, giving the reference that Low must match. The saved value must be in the
 * store before the session loads, while later switches go through session.Refs.Graphics. A second
 * class steps the host to check when the theme banner appears and goes.
 */
using System.Numerics;
using TollLane.Game.Core;
using TollLane.Game.Scene;
using TollLane.Game.UI;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Scene;

/// The graphics option: Low shows the plain highway and nothing of the High look, High shows its own
/// scenery instead, and the choice is kept.
public class GraphicsLookTests
{
    /// Every mesh shown, as its place, size, shape and colour, in scene order.
    static List<string> Shown(World world)
    {
        var list = new List<string>();
        foreach (var root in world.Roots) Walk(root, list);
        return list;

        static void Walk(Transform t, List<string> into)
        {
            // An inactive object ends the walk here, so its children are left out even if their
            // own renderers are enabled.
            if (!t.GameObject.ActiveInHierarchy) return;
            foreach (var c in t.GameObject.Components)
                if (c is MeshRenderer { Enabled: true } m)
                    into.Add($"{t.GameObject.Name} {Round(t.Position)} {m.Size} {m.Shape} {m.DrawColor}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into);
        }
    }

    /// <summary>
    /// Three decimals keep tiny float differences from making two equal scenes compare as different
    /// text.
    /// </summary>
    static string Round(Vector3 v) => $"{MathF.Round(v.X, 3)},{MathF.Round(v.Y, 3)},{MathF.Round(v.Z, 3)}";

    /// <summary>
    /// A null graphics value leaves the key out of the store, so the session has to fall back on
    /// its own default.
    /// </summary>
    static GameSession Load(HighwayData data, int? graphics)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        for (int i = 0; i < 6; i++)
        {
            store.SetInt("Toll" + i, 1);
            // Booths 0 to 5 get levels 1, 5, 9, 13, 17 and 21, so the compared scenes hold booths
            // at differing levels.
            store.SetInt("Toll" + i + "Level", 4 * i + 1);
        }
        if (graphics is int g) store.SetInt(GraphicsSettings.SaveKey, g);
        var session = new GameSession(store, data: data);
        session.Load();
        return session;
    }

    /// The highway's data as it was before the High look: no props, dressing, patches or road details.
    static HighwayData Plain()
    {
        var d = HighwayData.LoadEmbedded();
        d.Props.Clear();
        foreach (var t in d.Themes)
        {
            t.Props.Clear();
            t.Sets.Clear();
            t.BoothDecor.Clear();
            t.Patches.Clear();
        }
        // A new LooksData drops the values read from the file and leaves only the class defaults.
        d.Looks = new HighwayData.LooksData();
        return d;
    }

    [Fact]
    public void Low_draws_what_the_plain_highway_draws()
    {
        var low = Shown(Load(HighwayData.LoadEmbedded(), 0).World);
        var plain = Shown(Load(Plain(), 0).World);
        // The lists are compared in scene order, so a mesh that is moved, recoloured or built in
        // another order fails too.
        Assert.Equal(plain, low);
        Assert.DoesNotContain(low, line => line.StartsWith("Part ") || line.StartsWith("Kerb ") || line.StartsWith("Patch "));
        // Rules out two scenes that match only because neither drew any trees.
        Assert.Contains(low, line => line.StartsWith("Crown "));
    }

    [Fact]
    public void High_shows_the_themes_own_scenery_in_place_of_the_plain_trees()
    {
        var session = Load(HighwayData.LoadEmbedded(), null);
        Assert.True(session.Refs.Graphics.High);
        var high = Shown(session.World);
        Assert.Contains(high, line => line.StartsWith("Part "));
        Assert.Contains(high, line => line.StartsWith("Kerb "));
        Assert.DoesNotContain(high, line => line.StartsWith("Crown "));
    }

    /// <summary>
    /// A missing key and the out-of-range 7 both read as High; Smooth counts as High as well.
    /// </summary>
    [Theory]
    [InlineData(null, "High", true, false)]
    [InlineData(0, "Low", false, false)]
    [InlineData(1, "High", true, false)]
    [InlineData(2, "Smooth", true, true)]
    [InlineData(7, "High", true, false)]
    public void The_saved_choice_reads_as_its_look(int? saved, string name, bool high, bool smooth)
    {
        var g = Load(HighwayData.LoadEmbedded(), saved).Refs.Graphics;
        Assert.Equal((name, high, smooth), (g.Name, g.High, g.Smooth));
    }

    [Fact]
    public void Smooth_shows_the_high_scenery_and_is_kept_without_rebuilding_the_look()
    {
        var session = Load(HighwayData.LoadEmbedded(), 1);
        var g = session.Refs.Graphics;
        var high = Shown(session.World);
        int changes = 0;
        g.Changed += () => changes++;
        g.SET_SMOOTH();
        // The fallback of 1 differs from the expected 2, so a choice that was not written would
        // fail here.
        Assert.Equal(2, session.World.Store.GetInt(GraphicsSettings.SaveKey, 1));
        Assert.True(g.Smooth);
        Assert.Equal(high, Shown(session.World));
        // High and Smooth share the same scenery, so Changed must stay silent between them;
        // SET_LOW below raises it once.
        Assert.Equal(0, changes);
        Assert.Equal(g.chosenColor, g.smoothChoice!.Color);
        Assert.Equal(g.otherColor, g.highChoice!.Color);
        g.SET_LOW();
        Assert.Equal(1, changes);
        Assert.False(g.Smooth);
    }

    [Fact]
    public void Switching_to_low_in_play_hides_the_high_look_and_is_kept()
    {
        var session = Load(HighwayData.LoadEmbedded(), 1);
        session.Refs.Graphics.SET_LOW();
        Assert.Equal(0, session.World.Store.GetInt(GraphicsSettings.SaveKey, 1));
        Assert.Equal(Shown(Load(Plain(), 0).World), Shown(session.World));
        // Going back within the same session must show the High parts again, without a reload.
        session.Refs.Graphics.SET_HIGH();
        Assert.Contains(Shown(session.World), line => line.StartsWith("Part "));
    }
}

/// The NEW THEME banner: the first booth built in a theme names it, for two seconds; other booths do not.
public class NewThemeBannerTests
{
    /// <summary>
    /// Booths 2 and 4 open a theme, while 1 and 3 are second in theirs and must stay silent.
    /// </summary>
    [Theory]
    [InlineData(2, "Red Carpet")]
    [InlineData(4, "Space Port")]
    [InlineData(1, null)]
    [InlineData(3, null)]
    public void Building_the_first_booth_of_a_theme_shows_its_name(int booth, string? title)
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(SaveKeys.Tutorial, 1);
        // Stops short of the tested booth, which stays locked until UNLOCK is called on it below.
        for (int i = 0; i < booth; i++) store.SetInt("Toll" + i, 1);
        store.SetInt("RestArea0", 1);
        store.SetFloat("Cash", 1e9f);
        var session = new GameSession(store);
        session.Load();
        var booths = session.Refs.Booths;
        var banner = booths.newThemePanel!;
        // Gives the loaded booths time to settle: restoring them from the save must not raise the
        // banner.
        session.Host.RunSteps(30);
        Assert.False(banner.ActiveInHierarchy);
        booths.TollBoothes[booth].UNLOCK();
        session.Host.RunSteps(40);
        Assert.Equal(title != null, banner.ActiveInHierarchy);
        if (title == null) return;
        Assert.Equal(title, booths.newThemePanelText!.Text);
        // Together with the 40 steps above, 190 steps have passed since the unlock, and the banner
        // must be gone.
        session.Host.RunSteps(150);
        Assert.False(banner.ActiveInHierarchy);
    }
}
