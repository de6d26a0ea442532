using System.Numerics;
using TollLane.Game.UI;
using TollLane.Platform.Animation;
using TollLane.Platform.Rendering;
using TollLane.Platform.Scene;
using TollLane.Platform.UI;
using static TollLane.Game.Scene.UiKit;

namespace TollLane.Game.Scene.Panels;

/// The banner that greets a theme the player reaches for the first time: its name under "NEW THEME",
/// popping in below the header and the achievement toasts. It never takes a click.
public static class NewThemeBannerBuilder
{
    public static void Build(World world, Transform hud, SceneRefs r)
    {
        var banner = Rect(world, "NewThemeBanner", hud, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 236), new Vector2(460, 96));
        Image(banner, Palette.Badge, null, 0.3f).RaycastTarget = false;
        Text(At(world, "Caption", banner.Transform, 0, 8, 460, 28), "NEW THEME", 20f, Palette.Gold).RaycastTarget = false;
        var name = Text(At(world, "Name", banner.Transform, 0, 34, 460, 54), "", 40f, Rgba.White, TextAlign.Center, true);
        name.RaycastTarget = false;
        var t = banner.Transform;
        var anim = banner.AddComponent<Animator>();
        anim.AddState(new AnimationClip("idle", 0f).Track(k => t.LocalScale = new Vector3(k, k, 1f), (0f, 1f)));
        anim.AddState(new AnimationClip("play", 0.45f).Track(k => t.LocalScale = new Vector3(k, k, 1f), (0f, 0.2f), (0.25f, 1.12f), (0.45f, 1f)));
        anim.AddTrigger("play", "play");
        r.Booths.newThemePanel = banner;
        r.Booths.newThemePanelText = name;
    }
}
