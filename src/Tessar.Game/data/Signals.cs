using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;
using Tessar.Platform.Signals;

namespace Tessar;

// The game's signals. Each is its own type on the hub; the payload order is fixed.

/// <summary>Place the next chunk.</summary>
public sealed class SignalSpawnChunk : ASignal { }

/// <summary>A chunk has been placed: fill it.</summary>
public sealed class SignalChunkSpawned : ASignal<ChunkComponent> { }

/// <summary>The car has released a chunk; payload: the index of the chunk that is now first.</summary>
public sealed class SignalChunkDone : ASignal<int> { }

/// <summary>A chunk was filled with enemies; payload: z of the horde's spawn point, the chunk's enemies.</summary>
public sealed class SignalHorde : ASignal<float, List<HealthComponent>> { }

/// <summary>Throw a dead enemy's body; payload: the hitter, the push force, the body.</summary>
public sealed class SignalPushEnemy : ASignal<Transform, float, BodyComponent> { }

/// <summary>Show an object to the camera; payload: the object, seconds to show it.</summary>
public sealed class SignalShowObject : ASignal<Transform, float> { }

/// <summary>A loot box was destroyed; payload: its position.</summary>
public sealed class SignalLootBoxDestroyed : ASignal<Vector3> { }

/// <summary>Damage to the car; payload: the damage.</summary>
public sealed class SignalPlayerDamage : ASignal<float> { }

/// <summary>A bullet's trigger met a collider; payload: the bullet, what it hit.</summary>
public sealed class SignalDamageEnemy : ASignal<BulletComponent, Collider> { }

/// <summary>An enemy is killed; payload: the victim, the killer, the push force.</summary>
public sealed class SignalKillEnemy : ASignal<HealthComponent, Transform, float> { }

/// <summary>The boarding zone is complete: leave the base.</summary>
public sealed class SignalExitBase : ASignal { }

/// <summary>The carried upgrade has been installed.</summary>
public sealed class SignalDeviceSet : ASignal { }

/// <summary>The player is leaving the base: the showroom's cars go (the player's car stays).</summary>
public sealed class SignalCloseShowroom : ASignal { }

/// <summary>Every car has been respawned.</summary>
public sealed class SignalCarsRespawned : ASignal { }

/// <summary>Respawn the player's current car.</summary>
public sealed class SignalRespawnCar : ASignal { }

/// <summary>Respawn every car (the player's and the showroom's).</summary>
public sealed class SignalRespawnAllCars : ASignal { }

/// <summary>Start installing the carried upgrade.</summary>
public sealed class SignalSetupDevice : ASignal { }

/// <summary>Rebuild the shop's displayed models.</summary>
public sealed class SignalSetShopModels : ASignal { }

/// <summary>The hands took an upgrade (true) or were emptied (false).</summary>
public sealed class SignalItemToHand : ASignal<bool> { }
