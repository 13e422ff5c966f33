using Torvane.Engine.Input;
using Torvane.Host.Play;

namespace Torvane.Tests.Game.Breaking;

/// <summary>Fixed finger sequences played through the real game: flying free into a wall costs a limb, a swing does not.</summary>
public class ScriptedCrashTests
{
    [Theory]
    // One long pull along the street, then let go low: the hero flies on at about 105 units/s into the wall across it.
    // (Level12 of the race table, where no reward capsule stands in the hero's way to stop the flight.)
    [InlineData(14, "0.3 press 0.5 0.58\n1.5 release", 6.0, true, false, "16Race")]
    // One pull high ahead, held through the swing, let go and sail on: the course's goal, every limb on.
    [InlineData(1, "0.3 press 0.5 0.7\n1.3 release", 12.0, false, true, "Default")]
    public void A_scripted_run_loses_limbs_only_when_it_flies_free_into_a_wall(int level, string script, double seconds, bool expectBroken, bool expectCleared, string table)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var quiet = Log.Capture();
            var result = PlayRunner.Run(dir, new PlayOptions { Level = level, LevelTable = table, Script = PointerScript.Parse(script), Seconds = seconds, Seed = 1 });
            string json = result.ToJson();
            Assert.Equal(1, result.Presses);
            Assert.Equal(expectBroken, result.BrokenGroups!.Count > 0);
            Assert.Equal(expectCleared, result.Cleared);
            Assert.False(result.Dead, json);
            Assert.Contains(expectBroken ? "\"broken_groups\":[\"" : "\"broken_groups\":[]", json, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
