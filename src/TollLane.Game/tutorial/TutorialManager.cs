using TollLane.Platform.Scene;

namespace TollLane.Game.Tutorial;

/// The scripted first play-through. The steps report here as the player acts; the script itself
/// (arrows, blockers, camera flights) hooks in here.
public sealed class TutorialManager : Component
{
    public int Part1Touches { get; private set; }
    public int Part2Touches { get; private set; }

    public void TutorialPart1Touch() => Part1Touches++;
    public void TutorialPart2Touch() => Part2Touches++;
    public void TutorialPart3Finished() { }
    public void TUTORIAL_PART_4_FINISHED2() { }

    // An interrupted tutorial is not shown again: the next launch starts in normal play.
    protected override void OnApplicationQuit()
    {
        if (World.Store.GetInt(Core.SaveKeys.Tutorial, 0) == 0) World.Store.SetInt(Core.SaveKeys.Tutorial, 1);
    }
}
