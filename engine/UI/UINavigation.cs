using System.Numerics;
using Drift.Engine.Input;

namespace Drift.Engine.UI;

/// <summary>
/// Keyboard and gamepad navigation between the controls of the topmost canvas that has any: arrows, the d-pad and
/// the left stick move the selection to the nearest control in that direction, Tab (Shift+Tab) steps through them
/// in reading order, Enter or the gamepad's south button presses the selected control. Left and right adjust a
/// selected slider. A focused input field keeps the keys it edits with (letters, arrows left/right, Enter, Escape).
/// </summary>
public sealed class UINavigation
{
    /// <summary>Stick travel that counts as a move (0..1).</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Slider steps per full range for one left or right press.</summary>
    public const int SliderSteps = 10;

    private readonly List<Selectable> candidates = new();
    private readonly List<Selectable> found = new();
    private readonly List<Transform> stack = new();
    private Vector2 lastStick;

    /// <summary>The current engine context's navigation.</summary>
    public static UINavigation Current => current.Value;
    private static readonly ContextLocal<UINavigation> current = new(static () => new UINavigation());

    /// <summary>False ignores the navigation keys (default true).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The controls that navigation can reach now, in reading order (top to bottom, left to right).</summary>
    public IReadOnlyList<Selectable> Candidates
    {
        get
        {
            Collect();
            return candidates;
        }
    }

    /// <summary>Applies this frame's navigation keys and buttons.</summary>
    public void Process(InputDevices devices, EventSystem events)
    {
        if (!Enabled) return;
        var kb = devices.Keyboard;
        var pad = devices.Gamepad;
        var selected = events.CurrentSelectedGameObject?.GetComponent<Selectable>();
        bool editing = selected is InputField { IsFocused: true };

        Vector2 direction = Vector2.Zero;
        if (kb.WasPressedThisFrame(Key.UpArrow)) direction = Vector2.UnitY;
        else if (kb.WasPressedThisFrame(Key.DownArrow)) direction = -Vector2.UnitY;
        else if (!editing && kb.WasPressedThisFrame(Key.LeftArrow)) direction = -Vector2.UnitX;
        else if (!editing && kb.WasPressedThisFrame(Key.RightArrow)) direction = Vector2.UnitX;
        if (pad != null && direction == Vector2.Zero) direction = PadDirection(pad);

        if (kb.WasPressedThisFrame(Key.Tab))
        {
            bool back = kb.IsPressed(Key.LeftShift) || kb.IsPressed(Key.RightShift);
            Step(events, selected, back ? -1 : 1);
            return;
        }
        if (direction != Vector2.Zero)
        {
            if (direction.Y == 0 && selected is Slider slider && Reachable(slider)) Nudge(slider, direction.X);
            else Move(events, selected, direction);
            return;
        }
        bool submit = (!editing && (kb.WasPressedThisFrame(Key.Enter) || kb.WasPressedThisFrame(Key.NumpadEnter)))
            || (pad != null && pad.WasPressedThisFrame(GamepadButton.South));
        if (submit && selected != null && Reachable(selected)) Submit(selected);
    }

    public void Reset()
    {
        Enabled = true;
        lastStick = Vector2.Zero;
        candidates.Clear();
    }

    /// <summary>Presses a control as a click would: a button fires, a toggle flips, an input field starts editing.</summary>
    public static void Submit(Selectable selectable)
    {
        switch (selectable)
        {
            case Button button: button.Press(); break;
            case Toggle toggle when toggle.IsInteractable(): toggle.IsOn = !toggle.IsOn; break;
            case InputField field when field.IsInteractable(): field.ActivateInputField(); break;
        }
    }

    private Vector2 PadDirection(GamepadDevice pad)
    {
        if (pad.WasPressedThisFrame(GamepadButton.DpadUp)) return Vector2.UnitY;
        if (pad.WasPressedThisFrame(GamepadButton.DpadDown)) return -Vector2.UnitY;
        if (pad.WasPressedThisFrame(GamepadButton.DpadLeft)) return -Vector2.UnitX;
        if (pad.WasPressedThisFrame(GamepadButton.DpadRight)) return Vector2.UnitX;
        // The stick moves once each time it is pushed past the threshold.
        var stick = Quantize(pad.LeftStick);
        var move = stick != lastStick ? stick : Vector2.Zero;
        lastStick = stick;
        return move;
    }

    private static Vector2 Quantize(Vector2 stick)
    {
        if (MathF.Abs(stick.X) < StickThreshold && MathF.Abs(stick.Y) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    private static void Nudge(Slider slider, float sign)
    {
        float step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / SliderSteps;
        slider.Value += sign * step;
    }

    private void Step(EventSystem events, Selectable? selected, int step)
    {
        Collect();
        if (candidates.Count == 0) return;
        int index = selected == null ? -1 : candidates.IndexOf(selected);
        int next = index < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((index + step) % candidates.Count + candidates.Count) % candidates.Count;
        events.SetSelectedGameObject(candidates[next].GameObject);
    }

    private void Move(EventSystem events, Selectable? selected, Vector2 direction)
    {
        Collect();
        if (candidates.Count == 0) return;
        if (selected == null || !candidates.Contains(selected))
        {
            events.SetSelectedGameObject(candidates[0].GameObject);
            return;
        }
        var from = selected.RectTransform.ScreenRect;
        var fromCentre = from.Center;
        Selectable? best = null;
        UIRect bestRect = default;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, selected)) continue;
            var to = c.RectTransform.ScreenRect;
            if (Vector2.Dot(to.Center - fromCentre, direction) <= 0.5f) continue;
            if (best == null || IsBetterMove(from, to, bestRect, direction))
            {
                best = c;
                bestRect = to;
            }
        }
        if (best != null) events.SetSelectedGameObject(best.GameObject);
    }

    /// <summary>
    /// Whether a move in <paramref name="direction"/> (a unit axis) from <paramref name="from"/> should land on
    /// <paramref name="candidate"/> rather than on <paramref name="other"/>, both ahead. A control in line (overlapping
    /// sideways) wins over one that is not: always for left and right, so a move keeps to its row; for up and down
    /// only while it is nearer than the other's far edge, so a wide control just below (a slider) beats a narrow one
    /// in line far below. Otherwise the nearer wins, the gap ahead between edges weighing far more than the sideways
    /// offset between centres.
    /// </summary>
    public static bool IsBetterMove(UIRect from, UIRect candidate, UIRect other, Vector2 direction)
    {
        bool candidateInLine = InLine(from, candidate, direction), otherInLine = InLine(from, other, direction);
        if (candidateInLine != otherInLine)
        {
            var (inLine, beside) = candidateInLine ? (candidate, other) : (other, candidate);
            bool inLineWins = direction.Y == 0f || !WhollyAhead(from, beside, direction)
                || Ahead(from, inLine, direction).Near < Ahead(from, beside, direction).Far;
            if (inLineWins) return candidateInLine;
        }
        return Distance(from, candidate, direction) < Distance(from, other, direction);
    }

    // Along-gap weight: 13 makes one pixel ahead cost about as much as 3.6 pixels sideways.
    private static float Distance(UIRect from, UIRect to, Vector2 direction)
    {
        float near = MathF.Max(0f, Ahead(from, to, direction).Near);
        var d = to.Center - from.Center;
        float side = direction.Y == 0f ? d.Y : d.X;
        return 13f * near * near + side * side;
    }

    /// <summary>How far ahead of <paramref name="from"/>'s leading edge <paramref name="to"/>'s near and far edges lie.</summary>
    private static (float Near, float Far) Ahead(UIRect from, UIRect to, Vector2 direction) =>
        direction.X > 0f ? (to.X - from.XMax, to.XMax - from.XMax)
        : direction.X < 0f ? (from.X - to.XMax, from.X - to.X)
        : direction.Y > 0f ? (to.Y - from.YMax, to.YMax - from.YMax)
        : (from.Y - to.YMax, from.Y - to.Y);

    private static bool WhollyAhead(UIRect from, UIRect to, Vector2 direction) => Ahead(from, to, direction).Near >= 0f;

    private static bool InLine(UIRect from, UIRect to, Vector2 direction) => direction.Y == 0f
        ? MathF.Min(from.YMax, to.YMax) > MathF.Max(from.Y, to.Y)
        : MathF.Min(from.XMax, to.XMax) > MathF.Max(from.X, to.X);

    private static Vector2 Centre(Selectable s)
    {
        var r = s.RectTransform.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private static bool Reachable(Selectable s) => s.IsAlive && s.IsActiveAndEnabled && s.IsInteractable() && s.Navigable;

    /// <summary>The reachable controls of the topmost canvas that has any, in reading order.</summary>
    private void Collect()
    {
        candidates.Clear();
        var canvases = Canvas.Sorted;
        for (int c = canvases.Count - 1; c >= 0 && candidates.Count == 0; c--)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            stack.Clear();
            stack.Add(canvases[c].Transform);
            while (stack.Count > 0)
            {
                var t = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                if (!t.GameObject.ActiveInHierarchy) continue;
                t.GameObject.GetComponents(found);
                for (int i = 0; i < found.Count; i++)
                    if (Reachable(found[i])) candidates.Add(found[i]);
                for (int i = t.ChildCount - 1; i >= 0; i--) stack.Add(t.GetChild(i));
            }
        }
        found.Clear();
        // Rows of about the same height read left to right.
        candidates.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            int rowA = (int)MathF.Round(-ca.Y / 16f), rowB = (int)MathF.Round(-cb.Y / 16f);
            return rowA != rowB ? rowA.CompareTo(rowB) : ca.X.CompareTo(cb.X);
        });
    }
}
