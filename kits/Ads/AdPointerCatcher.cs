using Engine;
using Engine.UI;

namespace Kits.Ads;

/// <summary>
/// A full-screen, invisible UI element on the top-most canvas while an interstitial is open: the UI event system
/// then reports every pointer as over the UI, so the game does not react under the advertisement, and presses
/// reach the overlay's close button. Main thread.
/// </summary>
public sealed class AdPointerCatcher : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEvent e) => InterstitialOverlay.Current?.PressAt(EventSystem.ScreenToGui(e.position));

    /// <summary>Builds the catcher, inactive, under <paramref name="parent"/>.</summary>
    internal static SceneObject Create(Transform parent)
    {
        var obj = new SceneObject("AdPointerCatcher");
        obj.SetActive(false);
        obj.transform.SetParent(parent, worldPositionStays: false);
        var canvas = obj.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.sortingOrder = int.MaxValue;
        obj.AddComponent<RectLayout>().Stretch();
        obj.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        obj.AddComponent<AdPointerCatcher>();
        return obj;
    }
}
