namespace TollLane.Platform.UI;

/// An outline drawn as stacked offset copies of the text: at a fading alpha each copy must be fainter,
/// or the stack covers 1 − (1 − a)^copies and the label fades into a dark ghost while its fill goes.
public static class OutlineFade
{
    /// The alpha of each of the copies so that where they all overlap they cover exactly alpha.
    public static float CopyAlpha(float alpha, int copies)
    {
        if (alpha >= 1f) return 1f;
        if (alpha <= 0f || copies <= 0) return 0f;
        return 1f - MathF.Pow(1f - alpha, 1f / copies);
    }

    /// What copies of that alpha cover where they all overlap.
    public static float Coverage(float copyAlpha, int copies) => 1f - MathF.Pow(1f - copyAlpha, copies);
}
