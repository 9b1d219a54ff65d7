namespace Tessar;

/// <summary>The car models; the value is the model's number in the configuration's car list.</summary>
public enum carType
{
    Buggy = 0,
    LCoupe = 1,
    HCoupe = 2,
    LEstate_Car = 3,
    Minibus = 4,
    Pickup = 5,
    Truck = 6,
}

/// <summary>Every kind of thing that stands in a chunk and can be killed.</summary>
public enum enemyType
{
    light = 0,
    medium = 1,
    hard = 2,
    barrel = 3,
    barrelInHands = 4,
    fence = 5,
    fenceInHands = 6,
    boss = 7,
}

/// <summary>The four things a car can be upgraded in.</summary>
public enum upgradeType
{
    weapon = 0,
    wheels = 1,
    bumper = 2,
    armor = 3,
}
