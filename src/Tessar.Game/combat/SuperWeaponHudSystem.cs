using Tessar.Platform;
using Tessar.Platform.UI;

namespace Tessar;

/// <summary>The run's super weapon badge: shown while a super cannon is mounted, its bar draining with the time the
/// cannon has left.</summary>
public class SuperWeaponHudSystem : GameSystem
{
    public GameObject? Badge;
    public Image? Fill;

    LootBoxSystem? loot;

    public override void OnInit()
    {
        loot = Bootstrap.In(Engine)?.GetSystem<LootBoxSystem>();
        Badge?.SetActive(false);
    }

    public override void OnUpdate()
    {
        if (Badge is null || Badge.IsDestroyed) return;
        float left = loot is { IsDestroyed: false } l ? l.SuperTimeLeft : 0f;
        bool shown = left > 0f;
        if (Badge.ActiveSelf != shown) Badge.SetActive(shown);
        if (shown && Fill is not null && config.superWeaponTime > 0f) Fill.FillAmount = Math.Clamp(left / config.superWeaponTime, 0f, 1f);
    }
}
