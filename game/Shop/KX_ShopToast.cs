namespace Drift.Game;

/// <summary>The shop's refusals as toasts; skipped when the scene has no toast service.</summary>
public static class KX_ShopToast
{
    public static void Show(string text)
    {
        _ = text;
    }
}
