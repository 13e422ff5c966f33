using System.Text.Json;

namespace Quavex.HyperCasual;

/// <summary>
/// The product's advert unit identifiers and attribution tokens. The base values are none (nothing configured);
/// a product derives its own key set, whose values come from its settings file rather than from code.
/// </summary>
public class AdKeys
{
    public virtual string? MaxInterstitialAdUnitId => null;
    public virtual string? MaxRewardedAdUnitId => null;
    public virtual string? MaxBannerAdUnitId => null;
    public virtual string? AdjustAppToken => null;
    public virtual string? AdjustEngagementEventToken => null;
    public virtual string? AdjustLevelEndEventToken => null;
    public virtual string? AdjustLevelLoopEventToken => null;
    public virtual string? AdjustLevelStartEventToken => null;
    public virtual string? AdjustSessionStartEventToken => null;

    /// <summary>
    /// Creates the product's key set: the first class in the loaded program that derives from <see cref="AdKeys"/>,
    /// given the text of its settings file to read; a plain key set (nothing configured) when there is none.
    /// </summary>
    public static AdKeys Instantiate(string? settingsText = null)
    {
        var type = FindProductType();
        if (type == null)
        {
            Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
            return new AdKeys();
        }
        var keys = (AdKeys)Activator.CreateInstance(type)!;
        keys.ReadSettings(settingsText);
        return keys;
    }

    /// <summary>Reads the key set's values from its settings text; the base key set has none to read.</summary>
    protected virtual void ReadSettings(string? settingsText) { }

    /// <summary>The string members of a flat JSON settings object, by key; empty when the text is absent or not such an object.</summary>
    protected static Dictionary<string, string> ParseSettings(string? settingsText)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(settingsText)) return result;
        try
        {
            using var doc = JsonDocument.Parse(settingsText);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String) result[member.Name] = member.Value.GetString()!;
        }
        catch (JsonException e)
        {
            Log.Exception(e);
        }
        return result;
    }

    private static Type? FindProductType()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (System.Reflection.ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
                if (t != typeof(AdKeys) && typeof(AdKeys).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                    return t;
        }
        return null;
    }
}
