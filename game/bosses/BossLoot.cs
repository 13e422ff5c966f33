/// <summary>A boss's reward: the body-skin capsule, or the hat capsule in its place when that skin is owned already.</summary>
public static class BossLoot
{
    /// <summary>
    /// Activates <paramref name="bossDrop"/> and tells the catalogue its skin dropped, or, when
    /// <paramref name="hatIfOwned"/> and the skin is owned, activates <paramref name="hatDrop"/> only.
    /// </summary>
    public static void Drop(string boss, GameObject? bossDrop, GameObject? hatDrop, SkinManager? skinManager, bool hatIfOwned = true)
    {
        var capsule = bossDrop?.GetComponent<Capsule>();
        if (capsule == null)
        {
            Log.Error(boss + ": the boss capsule drop carries no Capsule");
            return;
        }
        var rewards = skinManager as ICapsuleRewards;
        bool owned = capsule.PickUpBodySkin != null && rewards != null && rewards.IsBodySkinOwned(capsule.PickUpBodySkin);
        if (owned && hatIfOwned)
        {
            hatDrop?.SetActive(true);
            return;
        }
        bossDrop!.SetActive(true);
        if (capsule.PickUpBodySkin != null) rewards?.OnBodySkinDropped(capsule.PickUpBodySkin);
    }
}
