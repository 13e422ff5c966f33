/*
 * Checks the star power-up on the hero: how long it lasts, how the body glows and blinks, and
 * which music it picks. StarHero builds a hero with an effect object, a two-colour gradient, three
 * named clips and a white body material. OnStarPowerUp starts the effect and Run ticks the game
 * loop to reach a given moment. Blink speed and music choice are checked by calling their methods
 * directly, without running frames.
 */
using Torvane.Engine.Rendering;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Bosses;

public class StarPowerUpTests
{
    /// <summary>
    /// Ticks whole frames until the time is covered. The 1e-4 margin stops float rounding from
    /// adding an extra frame at the end.
    /// </summary>
    private static void Run(HeroFixture f, GameLoop loop, float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += HeroFixture.Frame) loop.Tick(HeroFixture.Frame);
    }

    private static HeroFixture StarHero()
    {
        return new HeroFixture(p =>
        {
            var star = p.Scene.CreateObject("Star", p.Transform);
            star.SetActive(false);
            p.Star.tuning.StarPowerEffect = star.Transform;
            p.Star.tuning.RainbowColors = Gradient.TwoColors(Color.Red, Color.Blue);
            p.Star.tuning.PowerUpMusicChill = AudioProbe.Clip("chill");
            p.Star.tuning.PowerUpMusicCuba = AudioProbe.Clip("cuba");
            p.Star.tuning.PowerUpMusicRock = AudioProbe.Clip("rock");
            p.BreakableBot!.BodyRenderer = p.Scene.CreateObject("BodyRenderer", p.Transform).AddComponent<SkinnedMeshRenderer>();
            p.BreakableBot.BodyRenderer.SharedMaterial = new Material("Body") { Color = Color.White };
        });
    }

    [Fact]
    public void The_star_lasts_its_duration_then_half_a_second_more_and_a_second_star_restarts_it()
    {
        var f = StarHero();
        var loop = new GameLoop(f.Scene);
        var star = f.Player.Star.tuning.StarPowerEffect!;
        f.Player.OnStarPowerUp();
        Assert.True(f.Player.isStarPowerup);
        Assert.True(star.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, star.LocalScale);
        Assert.True(f.Player.BodyRenderer!.Material.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.Equal(float.PositiveInfinity, f.Body.Bot.CoreBodyParts[0].Joint!.BreakForce); // unbreakable

        Run(f, loop, 3f);
        Assert.True(star.LocalScale.X is > 0f and < 1f);
        f.Player.OnStarPowerUp(); // restarts the 5.2 s and the shrink
        Assert.Equal(Vector3.One, star.LocalScale);
        // This is 8.1 s after the first star but 5.1 s after the second, so the star can still be
        // on only if the second one restarted the clock.
        Run(f, loop, 5.1f);
        Assert.True(f.Player.isStarPowerup);
        Assert.True(star.GameObject.ActiveSelf);
        Run(f, loop, 0.2f);
        Assert.False(star.GameObject.ActiveSelf); // the effect ends at 5.2 s...
        Assert.True(f.Player.isStarPowerup);      // ...the state half a second later
        Assert.Equal(f.Player.OriginalColor, f.Player.BodyRenderer!.Material.Color);
        Assert.False(f.Player.BodyRenderer.Material.IsKeywordEnabled(Material.EmissionKeyword));
        // About 5.85 s after the restart, past 5.2 s plus the half second.
        Run(f, loop, 0.55f);
        Assert.False(f.Player.isStarPowerup);
    }

    /// <summary>
    /// The speed rises linearly over the last phase and stays at 5 before it: halfway through, 5 +
    /// 27 / 2 = 18.5.
    /// </summary>
    [Theory]
    // remaining seconds, blink advance per second: 5 until the blinking phase starts, rising to 32 at the end
    [InlineData(5.0f, 5f)]
    [InlineData(HeroStar.BlinkPhase, 5f)]
    [InlineData(HeroStar.BlinkPhase / 2f, 18.5f)]
    [InlineData(0f, 32f)]
    public void The_blinking_speeds_up_towards_the_end(float remaining, float speed) =>
        Assert.Equal(speed, HeroStar.BlinkSpeed(remaining), 3);

    [Fact]
    public void The_body_blinks_between_its_own_colour_and_a_glow_only_in_the_last_phase()
    {
        var f = StarHero();
        var loop = new GameLoop(f.Scene);
        f.Player.OnStarPowerUp();
        var mat = f.Player.BodyRenderer!.Material;
        int ownColour = 0, frames = 0;
        // Stops 0.1 s short of the blinking phase, so no blinking frame can slip into the count.
        for (float t = 0; t < HeroStar.Duration - HeroStar.BlinkPhase - 0.1f; t += HeroFixture.Frame)
        {
            loop.Tick(HeroFixture.Frame);
            if (mat.EmissionColor == HeroStar.NoEmission) ownColour++;
        }
        Assert.Equal(0, ownColour); // the rainbow phase always glows
        Assert.Equal(0f, f.Player.Star.BlinkPosition);
        ownColour = 0;
        for (float t = 0; t < HeroStar.BlinkPhase - 0.1f; t += HeroFixture.Frame, frames++)
        {
            loop.Tick(HeroFixture.Frame);
            if (mat.EmissionColor == HeroStar.NoEmission) ownColour++;
        }
        // An even blink would show the own colour in about half of the frames; a quarter to three
        // quarters leaves room for the changing speed and for where the frames fall.
        Assert.InRange(ownColour, frames / 4, frames * 3 / 4);
    }

    [Theory]
    [InlineData("Cuba", "cuba")]
    [InlineData("Rock", "rock")]
    [InlineData("Chill", "chill")]
    [InlineData("Off", "chill")]
    public void The_music_follows_the_variant_and_anything_else_is_the_chill_one(string variant, string clip) =>
        Assert.Equal(clip, StarHero().Player.Star.MusicFor(variant)!.Name);
}
