/// <summary>The component types that make up level objects: zip lines, hazards and zones, rideables, power-ups and the axis animator.</summary>
public static class LevelObjectTypes
{
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(Zipline), typeof(ZiplinePath), typeof(FrictionZone),
        typeof(ZipLineRoot), typeof(ZipLinePoint), typeof(ZipLineActiveTrigger),
        typeof(LavaPlane), typeof(WaterPlane), typeof(Fireball), typeof(FireballSpawner),
        typeof(Windmill), typeof(SpeedPanel), typeof(CloudPlane),
        typeof(RideablePlane), typeof(Aeroplane), typeof(CarEngine),
        typeof(PowerupStar), typeof(PowerupArmor),
        typeof(AxisValueAnimator),
    ];

    /// <summary>Whether a component is part of a level object.</summary>
    public static bool Contains(Type type)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i] == type) return true;
        return false;
    }
}
