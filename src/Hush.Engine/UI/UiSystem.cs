using System.Numerics;
using Hush.Engine.Core;

namespace Hush.Engine.UI;

/// <summary>
/// The scene's on-screen interface: lays out its canvases for the window, routes pointer events to the topmost
/// rectangle, and fills the <see cref="DrawList"/> each frame, ending with the immediate-mode pass.
/// </summary>
/// <remarks>
/// Frame order: before the components' per-frame steps it lays out and turns changes of <see cref="UiScreen"/>'s
/// pointer into pointer events (events sent directly with <see cref="PointerDown"/> and the like are routed at once);
/// after the animation step it lays out again, places slider parts, fills the draw list from the canvases (lower
/// <see cref="Canvas.SortingOrder"/> first, each in tree order) and runs the immediate-mode pass, whose commands come
/// last. Handlers run on the main loop; they may change the interface but should not destroy the canvas they are on.
/// </remarks>
public sealed partial class UiSystem : SceneSystem
{
    private Canvas[] _canvases = new Canvas[4];
    private int _canvasCount;
    private readonly List<Slider> _sliders = [];

    /// <summary>After the animation step, so faded groups and moved rectangles are drawn as animated this frame.</summary>
    public override int Order => 200;

    /// <summary>The commands of the last filled frame, for the renderer.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The immediate-mode pass's state (skins, pressed control).</summary>
    public ImmediateGui Gui { get; } = new();

    /// <summary>How many canvases are enabled.</summary>
    public int CanvasCount => _canvasCount;

    internal void Add(Canvas canvas)
    {
        for (int i = 0; i < _canvasCount; i++)
            if (_canvases[i] == canvas) return;
        if (_canvasCount == _canvases.Length) Array.Resize(ref _canvases, _canvasCount * 2);
        _canvases[_canvasCount++] = canvas;
    }

    internal void Remove(Canvas canvas)
    {
        for (int i = 0; i < _canvasCount; i++)
        {
            if (_canvases[i] != canvas) continue;
            Array.Copy(_canvases, i + 1, _canvases, i, _canvasCount - i - 1); // keep order among equal sorting orders
            _canvases[--_canvasCount] = null!;
            return;
        }
    }

    /// <summary>Lays every canvas out for the current <see cref="UiScreen"/> size.</summary>
    public void Layout()
    {
        var screen = UiScreen.Of(Scene.App);
        SortCanvases();
        for (int i = 0; i < _canvasCount; i++) _canvases[i].Layout(screen.Width, screen.Height);
    }

    /// <inheritdoc />
    protected internal override void BeforeUpdate()
    {
        Layout();
        PollScreenPointer();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        Layout();
        DrawList.Clear();
        _sliders.Clear();
        for (int i = 0; i < _canvasCount; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            CollectSliders(canvas.Object);
            for (int s = 0; s < _sliders.Count; s++) _sliders[s].UpdateVisuals();
            _sliders.Clear();
            EmitTree(canvas.Object, canvas, 1f);
        }
        RunImmediatePass();
        EndPointerFrame();
    }

    // Insertion sort: few canvases, nearly always sorted already, and stable.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvasCount; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void CollectSliders(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Slider { IsActiveAndEnabled: true } s) _sliders.Add(s);
        for (int i = 0; i < obj.ChildCount; i++) CollectSliders(obj.GetChild(i));
    }

    private void EmitTree(SceneObject obj, Canvas canvas, float alpha)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        if (alpha <= 0f) return; // nothing below can show
        RectTransform? rect = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            rect ??= obj.GetComponent<RectTransform>();
            if (rect is null) break;
            var tint = new Vector4(1f, 1f, 1f, alpha);
            var button = obj.GetComponent<Button>();
            if (button is not null && button.IsActiveAndEnabled && button.Target == graphic) tint *= button.CurrentTint;
            graphic.Emit(DrawList, canvas.CanvasToScreen(rect.GetCanvasRect()), tint, canvas.ScaleFactor);
        }
        for (int i = 0; i < obj.ChildCount; i++) EmitTree(obj.GetChild(i), canvas, alpha);
    }

    /// <summary>Whether every group at or above <paramref name="obj"/> lets controls be used.</summary>
    public static bool GroupsAllowInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
