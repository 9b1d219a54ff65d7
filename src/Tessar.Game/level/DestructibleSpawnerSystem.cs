using System.Numerics;
using Tessar.Platform;
using Tessar.Platform.Physics;

namespace Tessar;

/// <summary>Puts one destructible prop on every prop point of each chunk announced, and keeps at most one loot box
/// in play: while one lies on the road or a super weapon is armed, the loot-box rows are not drawn.</summary>
public class DestructibleSpawnerSystem : GameSystem
{
    /// <summary>The first rows of the destructibles table, where the loot boxes are listed.</summary>
    public const int LootBoxRows = 3;
    /// <summary>Props stand turned up to this many degrees either way.</summary>
    public const float MaxTurn = 35f;
    /// <summary>Props of each kind kept ready, and at most this many built ahead in a frame.</summary>
    public const int StockEach = 4, StockTopUpPerFrame = 2;
    /// <summary>Props of each kind built while the run loads: those standing on the chunks in play at once beside the
    /// ones kept ready. Props left standing come back when their chunk is cleared.</summary>
    public const int StockAhead = 16;

    readonly List<Rigidbody> bodies = new();

    bool reportedNoRow;
    TemplateStock? stock;

    /// <summary>The props built ahead for the chunks still to come.</summary>
    public TemplateStock Stock => stock ??= new TemplateStock(Scene);

    public override void OnInit()
    {
        var table = config.destructibles;
        for (int i = 0; i < table.Count; i++)
            if (table[i].prefab is { } prefab) Stock.Want(prefab, StockEach, StockAhead);
        Stock.Fill();
        Signals.Get<SignalChunkSpawned>().AddListener(SpawnDestructibles);
    }

    public override void OnUpdate() => stock?.TopUp(StockTopUpPerFrame);

    /// <summary>Listener of <see cref="SignalChunkSpawned"/>: one prop per prop point, in order.</summary>
    public void SpawnDestructibles(ChunkComponent chunk)
    {
        var points = chunk.destructiblePoints;
        var table = config.destructibles;
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            bool lootBoxAllowed = (game.lootBox is null || game.lootBox.IsDestroyed) && !game.superWeaponArmed;
            int lowest = lootBoxAllowed ? 0 : LootBoxRows;
            // A table with nothing beyond the loot-box rows has nothing to draw from while one is in play.
            if (lowest >= table.Count)
            {
                ReportNoRow(lowest, table.Count);
                continue;
            }
            var d = table[Engine.Random.Randm(lowest, table.Count)];
            if (d.prefab is null)
            {
                Log.Error("A destructible in the configuration has no template; its point stays empty.");
                continue;
            }

            var go = Stock.Take(d.prefab, point.Position, Quaternion.Identity, point);
            go.Transform.LocalEulerAngles = new Vector3(0f, Engine.Random.Range(-MaxTurn, MaxTurn), 0f);
            var prop = go.GetComponent<DestructibleComponent>();
            if (prop is null)
            {
                Log.Error($"The destructible template \"{d.prefab.Path}\" has no {nameof(DestructibleComponent)} on its root.");
                Scene.Destroy(go);
                continue;
            }

            if (d.lootbox)
            {
                game.superWeaponNumber = Engine.Random.Randm(0, config.superWeapons.Count);
                game.lootBox = prop;
                game.lootBoxInRange = false;
            }

            prop.data = d;
            if (prop.health is not null) prop.health.health = d.health;
            EnemyComponent.MakeKinematic(go, bodies);
            if (prop.colliderr is not null)
            {
                game.dictColliderDestr[prop.colliderr] = prop;
                prop.RegisteredIn(game);
            }
        }
    }

    void ReportNoRow(int lowest, int rows)
    {
        if (reportedNoRow) return;
        reportedNoRow = true;
        Log.Error(rows == 0
            ? "The configuration lists no destructibles; prop points stay empty."
            : $"The destructibles table has {rows} row(s) and none beyond the first {lowest}; while a loot box is in play " +
              "or a super weapon is armed, prop points stay empty.");
    }
}
