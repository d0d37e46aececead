/// <summary>The player's stats; also the key of the upgrade tables and of the stat names and icons.</summary>
public enum IndexType
{
    Dolar = 0,
    Battery = 1,
    Health = 2,
    Dynamite = 3,
    Lamp = 4,
    Shovel = 5,
    Inventory = 6,
    Jetpack = 7,
    BatteryFull = 8,
}

/// <summary>The kinds of ore, from the most common to the rarest.</summary>
public enum OresType
{
    Stone = 0,
    Coal = 1,
    Copper = 2,
    Iron = 3,
    Silver = 4,
    Gold = 5,
    Platinum = 6,
    Diamond = 7,
}
