using System.Globalization;
using System.Text;

namespace Torvane.Host.Play;

/// <summary>What the level objects did to the hero in a run: burning at the end, zip-line rides, hazard actions by type.</summary>
public readonly record struct ObjectState(bool Burning, int ZiplineRides, IReadOnlyDictionary<string, int>? HazardEvents)
{
    /// <summary>Reads the hero now; no hero (or nothing counted) means not burning, no rides, no events.</summary>
    public static ObjectState Of(Player? player)
    {
        if (player == null) return default;
        var burn = player.GetComponent<BurnDamage>();
        var record = LevelObjectRecord.Find(player);
        return new ObjectState(burn != null && burn.isBurning, record?.ZiplineRides ?? 0,
            record != null ? new SortedDictionary<string, int>(record.HazardEvents.ToDictionary(e => e.Key, e => e.Value), StringComparer.Ordinal) : null);
    }

    /// <summary>The three JSON fields "burning", "zipline_rides" and "hazard_events" (type names need no escaping).</summary>
    public string ToJsonFields()
    {
        var sb = new StringBuilder();
        sb.Append("\"burning\":").Append(Burning ? "true" : "false");
        sb.Append(",\"zipline_rides\":").Append(ZiplineRides.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"hazard_events\":{");
        if (HazardEvents != null)
        {
            bool first = true;
            foreach (var (type, count) in HazardEvents)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append('"').Append(type).Append("\":").Append(count.ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.Append('}').ToString();
    }
}
