using System.Globalization;
using System.Text;

namespace Torvane.Host.Play;

/// <summary>
/// What the level objects did to the hero in a run: burning at the end, zip-line rides, hazard actions by type, jet
/// rides and power-ups picked up by type.
/// </summary>
public readonly record struct ObjectState(bool Burning, int ZiplineRides, IReadOnlyDictionary<string, int>? HazardEvents,
    int Rides = 0, IReadOnlyDictionary<string, int>? Powerups = null)
{
    /// <summary>Reads the hero now; no hero (or nothing counted) means not burning, no rides, no events.</summary>
    public static ObjectState Of(Player? player)
    {
        if (player == null) return default;
        var burn = player.GetComponent<BurnDamage>();
        var record = LevelObjectRecord.Find(player);
        return new ObjectState(burn != null && burn.isBurning, record?.ZiplineRides ?? 0, Sorted(record?.HazardEvents),
            record?.JetRides ?? 0, Sorted(record?.Powerups));
    }

    private static SortedDictionary<string, int>? Sorted(IReadOnlyDictionary<string, int>? counts) =>
        counts != null ? new SortedDictionary<string, int>(counts.ToDictionary(e => e.Key, e => e.Value), StringComparer.Ordinal) : null;

    /// <summary>The JSON fields "burning", "zipline_rides", "hazard_events", "rides" and "powerups" (type names need no escaping).</summary>
    public string ToJsonFields()
    {
        var sb = new StringBuilder();
        sb.Append("\"burning\":").Append(Burning ? "true" : "false");
        sb.Append(",\"zipline_rides\":").Append(ZiplineRides.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"hazard_events\":");
        AppendCounts(sb, HazardEvents);
        sb.Append(",\"rides\":").Append(Rides.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"powerups\":");
        AppendCounts(sb, Powerups);
        return sb.ToString();
    }

    private static void AppendCounts(StringBuilder sb, IReadOnlyDictionary<string, int>? counts)
    {
        sb.Append('{');
        if (counts != null)
        {
            bool first = true;
            foreach (var (type, count) in counts)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append('"').Append(type).Append("\":").Append(count.ToString(CultureInfo.InvariantCulture));
            }
        }
        sb.Append('}');
    }
}
