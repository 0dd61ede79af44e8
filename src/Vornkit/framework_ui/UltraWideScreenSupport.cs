// UltraWideScreenSupport: on tall portrait screens (width under 0.5555555 of the height) it pulls every
// canvas's "Root" in vertically so the interface stays inside the safe area. It runs once, at start.
// Key decision: the bottom inset is the safe area's own, the top inset is taken as half of all the height
// the safe area leaves out; horizontal insets are ignored. Both are converted to the canvas's reference units.
using System.Numerics;
using Engine;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UltraWideScreenSupport : Behaviour
{
    /// <summary>Just under 5/9: a 1080 x 1920 screen (0.5625) is left alone.</summary>
    public const float TallAspect = 0.5555555f;

    public enum SafeArea
    {
        Default = 0,
        iPhoneX = 1,
    }

    /// <summary>The designer's choice of device family; informational only.</summary>
    public SafeArea _safeArea;

    protected override void OnStart()
    {
        float width = Screen.width, height = Screen.height;
        var aspect = width / height;
        if (aspect >= TallAspect) return;
        var manager = GetComponent<UIBaseManager>();
        if (manager is null)
        {
            Log.Error($"UltraWideScreenSupport on '{name}' needs a UIBaseManager on the same object.");
            return;
        }
        var safe = Screen.safeArea;
        var screens = manager.Screens;
        for (var i = 0; i < screens.Count; i++)
        {
            var canvas = screens[i];
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler is null || canvas.Root is null)
            {
                Log.Error($"UltraWideScreenSupport: canvas '{canvas.name}' needs a CanvasScaler and a \"Root\" child; left as it is.");
                continue;
            }
            var refY = scaler.referenceResolution.Y;
            var bottom = ToAnotherSystemValue(safe.y, 0f, height, 0f, refY);
            var top = ToAnotherSystemValue((height - safe.height) * 0.5f, 0f, height, 0f, refY);
            canvas.Root.offsetMin = new Vector2(0f, bottom);
            canvas.Root.offsetMax = new Vector2(0f, -top);
        }
    }

    /// <summary>Linear map of currFrom from [minFrom, maxFrom] onto [minTo, maxTo], unclamped.</summary>
    public static float ToAnotherSystemValue(float currFrom, float minFrom, float maxFrom, float minTo, float maxTo) =>
        (currFrom - minFrom) / (maxFrom - minFrom) * (maxTo - minTo) + minTo;
}
