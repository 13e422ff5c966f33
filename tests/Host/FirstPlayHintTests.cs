using Torvane.Host;

namespace Torvane.Tests.Host;

public sealed class FirstPlayHintTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "torvane-hint-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public FirstPlayHintTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_hint_shows_until_the_first_pull_and_never_again_after_it()
    {
        using (var g = new HeadlessGame(_dir, levelNumber: 1, seed: 1))
        {
            var hint = FirstPlayHint.Attach(g.Scene, g.Main);
            Assert.NotNull(hint);
            for (int i = 0; i < 10; i++) g.Tick();
            Assert.True(hint!.IsShown);

            // A press that only throws does not count; holding until the rope pulls does.
            var aim = new Vector2(g.ScreenWidth * 0.5f, g.ScreenHeight * 0.62f);
            g.SetFinger(true, aim);
            g.Tick();
            Assert.True(hint.IsShown);
            for (int i = 0; i < 120 && hint.IsShown; i++) g.Tick();
            Assert.False(hint.IsShown);
            g.SetFinger(false, aim);
            for (int i = 0; i < 10; i++) g.Tick();
            Assert.False(hint.IsShown);
        }
        Assert.Equal(1, new Preferences(_dir).GetInt(FirstPlayHint.DoneKey));
        using (var again = new HeadlessGame(_dir, levelNumber: 1, seed: 1))
            Assert.Null(FirstPlayHint.Attach(again.Scene, again.Main));
    }
}
