/*
 * Plays a game on a real save file, quits, then loads the file in a second session and compares
 * cash, experience, booth and camera. The first store is disposed before the second opens, so the
 * values must come through the file.
 */
using TollLane.Game.Core;
using TollLane.Platform.Storage;

namespace TollLane.Tests.Core;

public class SavedGameTests
{
    [Fact]
    public void A_played_game_reloads_from_its_file_exactly_as_it_was_quit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolllane-save-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, SaveLocation.FileName);
        try
        {
            float cash, xp;
            int level;
            using (var store = KeyValueStore.Open(file))
            {
                store.SetInt(SaveKeys.Tutorial, 1);
                var session = new GameSession(store);
                session.Load();
                session.Refs.Booths.TollBoothes[0].UNLOCK();
                for (int i = 0; i < 60 * 20; i++) session.Step();
                // Gives UPGRADE cash to spend, whatever the 1200 steps, or 20 seconds, of play
                // brought in.
                session.Refs.Wallet.AddCash(200f, false);
                session.Refs.Booths.TollBoothes[0].UPGRADE();
                cash = session.Refs.Wallet.PlayerCashAmount;
                xp = session.Refs.Experience.ExperienceAmount;
                level = session.Refs.Booths.TollBoothes[0].Level;
                session.Quit();
            }
            using (var store = KeyValueStore.Open(file))
            {
                var session = new GameSession(store);
                session.Load();
                Assert.Equal(cash, session.Refs.Wallet.PlayerCashAmount);
                Assert.Equal(xp, session.Refs.Experience.ExperienceAmount);
                // Guards the next check: had UPGRADE done nothing, both sessions would agree on
                // level 1.
                Assert.Equal(2, level);
                Assert.Equal(level, session.Refs.Booths.TollBoothes[0].Level);
                Assert.True(session.Refs.Booths.TollBoothes[0].Unlocked);
                Assert.Equal(session.Refs.Booths.TollBoothes[0].Transform.Position.X, session.Refs.MoveCamera.Transform.Position.X);
            }
        }
        finally
        {
            // By now the using blocks have closed the file, and a failed check still gets here.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
