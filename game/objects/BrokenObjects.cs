/// <summary>
/// The tally of what broke in the current level, by kind ("BreakableBuilding", "BreakableDoor", "Statue", "Explode"):
/// kept under the level, so it goes with it. The headless runner reports it.
/// </summary>
public class BrokenObjects : Component
{
    private readonly SortedDictionary<string, int> _counts = new(StringComparer.Ordinal);

    /// <summary>How many of each kind broke, by kind name.</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;

    /// <summary>Counts one broken object of <paramref name="kind"/> in the scene's current level.</summary>
    public static void Count(Scene scene, string kind)
    {
        var tally = scene.FindObjectOfType<BrokenObjects>(true);
        if (tally == null)
        {
            var level = scene.FindObjectOfType<Level>();
            tally = scene.CreateObject("BrokenObjects", level?.Transform).AddComponent<BrokenObjects>();
        }
        tally._counts[kind] = tally._counts.TryGetValue(kind, out int n) ? n + 1 : 1;
    }
}
