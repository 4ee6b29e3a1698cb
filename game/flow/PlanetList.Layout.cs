using Engine;
using Engine.UI;

namespace Kestrune;

// The list's layout: four columns in a wide frame in landscape, three in a tall one in portrait, the row of tabs
// narrowed to fit the frame, rebuilt at once when the list is shown and again in the three late steps that follow.
public partial class PlanetList
{
    static readonly Vector2 LandscapeFrame = new(1300, 900);
    static readonly Vector2 PortraitFrame = new(960, 1300);
    const int RefreshSteps = 3;
    float _tabWidth = -1;

    protected override void OnEnable()
    {
        FindActiveIcon();
        RefreshUI();
        scheduleRefresh = true;
    }

    protected override void OnLateFrame()
    {
        if (!scheduleRefresh) return;
        RefreshUI();
        if (++refreshCnt < RefreshSteps) return;
        scheduleRefresh = false;
        refreshCnt = 0;
    }

    public void RefreshUI()
    {
        gridLayoutGroup ??= GetComponent<GridLayout>();
        verticalLayoutGroup ??= transform.parent?.sceneObject.GetComponentInChildren<VerticalLayout>();
        var frame = transform.parent?.parent?.parent?.sceneObject.GetComponent<RectLayout>();
        if (Screen.width > Screen.height) Orient(0, 4, LandscapeFrame, frame);
        else Orient(1, 3, PortraitFrame, frame);
        if (verticalLayoutGroup is not null)
        {
            verticalLayoutGroup.enabled = false;
            verticalLayoutGroup.enabled = true;
        }
        if (frame is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(frame);
    }

    void Orient(int orientation, int columns, Vector2 frameSize, RectLayout? frame)
    {
        if (prevOrientation == orientation) return;
        prevOrientation = orientation;
        if (gridLayoutGroup is not null) gridLayoutGroup.constraintCount = columns;
        frame?.SetSize(frameSize);
        FitTabs(frameSize.X);
    }

    // The tabs keep their authored width while they fit side by side in the frame, and share its width when not.
    void FitTabs(float frameWidth)
    {
        var row = categories.FirstOrDefault(c => IsAlive(c))?.transform.parent;
        if (row?.sceneObject.GetComponent<GridLayout>() is not { } tabs || row.sceneObject.GetComponent<RectLayout>() is not { } rect) return;
        if (_tabWidth < 0) _tabWidth = tabs.cellSize.X;
        int count = row.childCount;
        if (count == 0) return;
        float room = frameWidth + rect.sizeDelta.X - tabs.padding.horizontal - (count - 1) * tabs.spacing.X;
        tabs.cellSize = new Vector2(MathF.Min(_tabWidth, MathF.Floor(room / count)), tabs.cellSize.Y);
    }
}
