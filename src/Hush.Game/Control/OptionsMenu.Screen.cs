/*
 * Draws the options panel and turns its clicks into setting changes. Refresh formats the current
 * settings and key bindings into two text arrays, and the drawing pass shows only those arrays, so
 * a changed value or capture state stays invisible until Refresh runs again. Value rows go through
 * Toggle or Step, control buttons start a rebind by index, and the two bottom buttons reset the
 * controls or close the panel.
 */
using System.Numerics;
using Hush.Engine.Input;
using Hush.Engine.UI;

namespace Hush.Game.Control;

// The screen itself, drawn in the immediate-mode pass. Texts are made when a value changes, not every frame.
public sealed partial class OptionsMenu
{
    /// <summary>
    /// The layout below is added up from fixed offsets. With six values and ten controls the notes
    /// end 556 below the panel's top and the bottom buttons start at 624, so longer lists soon need
    /// a taller panel.
    /// </summary>
    private const float PanelWidth = 760f, PanelHeight = 680f, Row = 34f;

    /// <summary>
    /// The position here is the row number used by valueTexts, ValueRow, Toggle and Step; inserting
    /// or reordering a name means changing all of them.
    /// </summary>
    private static readonly string[] ValueNames = ["Volume", "Mouse sensitivity", "Invert look", "Brightness", "Field of view", "Captions"];

    private const string WindowKeys =
        "Shift run  ·  Mouse 1 fire  ·  Mouse 2 aim  ·  R reload\n" +
        "F1 debug views  ·  F3 frame rate  ·  F11 full screen  ·  F12 screenshot";

    private const string PadKeys =
        "Gamepad: left stick walk  ·  right stick look  ·  A jump  ·  B crouch  ·  X use  ·  Y drop\n" +
        "LB leave hiding place  ·  RB reload  ·  RT fire  ·  LT aim  ·  left stick in run  ·  Start pause";

    private readonly string[] valueTexts = new string[6];
    /// <summary>
    /// Sized by Controls, but Refresh also indexes ControlLabels with it, so both lists must keep
    /// the same length and order.
    /// </summary>
    private readonly string[] controlTexts = new string[ComfortSettings.Controls.Length];
    private GuiSkin? skin, valueSkin;

    private void Refresh()
    {
        var settings = App.Settings;
        valueTexts[0] = Number(Volume * 100f, "0") + " %";
        valueTexts[1] = Number(Sensitivity, "0");
        valueTexts[2] = ComfortSettings.InvertLook(settings) ? "On" : "Off";
        valueTexts[3] = Number(ComfortSettings.Brightness(settings) * 100f, "0") + " %";
        valueTexts[4] = Number(FieldOfView, "0") + "°";
        valueTexts[5] = ComfortSettings.CaptionsOn(settings) ? "On" : "Off";
        var bindings = App.Input.Bindings;
        for (int i = 0; i < controlTexts.Length; i++)
        {
            // The row being rebound shows the prompt in place of its key.
            string key = i == capturing ? "press a key..." : KeyCode.Label(bindings.GetPrimaryKey(ComfortSettings.Controls[i]));
            controlTexts[i] = ComfortSettings.ControlLabels[i] + ":  " + key;
        }
    }

    /// <inheritdoc />
    public void OnImmediateGui(ImmediateGui gui)
    {
        if (!open) return;
        gui.Skin = skin ??= MakeSkin();
        var screen = UiScreen.Of(App);
        // Centres the panel on whole units: 1280 by 720 gives 260 and 20. On a screen lower than
        // the panel, y stops at 0, so the title stays visible and the bottom runs off.
        float x = MathF.Round((screen.Width - PanelWidth) / 2f), y = MathF.Round(MathF.Max(0f, (screen.Height - PanelHeight) / 2f));
        gui.Box(new UiRect(x, y, PanelWidth, PanelHeight), "Options");

        float top = y + 56f;
        for (int i = 0; i < ValueNames.Length; i++)
            ValueRow(gui, i, x + 40f, top + (i * Row));

        float controlsTop = top + (ValueNames.Length * Row) + 12f;
        gui.Label(new UiRect(x + 40f, controlsTop, PanelWidth - 80f, 24f), "Controls: click one, then press its new key (Esc cancels)");
        float half = (PanelWidth - 100f) / 2f;
        for (int i = 0; i < controlTexts.Length; i++)
        {
            // Fills two columns row by row, and the integer division must come before the float
            // multiply: control 3 lands in the right column, 32 below the first row.
            float cx = x + 40f + (i % 2 * (half + 20f)), cy = controlsTop + 28f + (i / 2 * 32f);
            if (gui.Button(new UiRect(cx, cy, half, 28f), controlTexts[i])) BeginRebind(i);
        }

        // Adding one before halving rounds up, so an odd last control still gets its own row: 9
        // and 10 controls both take five.
        float notesTop = controlsTop + 28f + ((controlTexts.Length + 1) / 2 * 32f) + 6f;
        gui.Label(new UiRect(x + 40f, notesTop, PanelWidth - 80f, 40f), WindowKeys);
        gui.Label(new UiRect(x + 40f, notesTop + 50f, PanelWidth - 80f, 40f), PadKeys);

        float bottom = y + PanelHeight - 56f;
        if (gui.Button(new UiRect(x + 40f, bottom, 220f, 40f), "Reset controls")) ResetControls();
        if (gui.Button(new UiRect(x + PanelWidth - 260f, bottom, 220f, 40f), "Back")) Close();
    }

    private void ValueRow(ImmediateGui gui, int row, float x, float y)
    {
        gui.Label(new UiRect(x, y, 280f, Row - 4f), ValueNames[row]);
        float bx = x + 320f;
        // On/off rows get a single button, 220 wide like the minus, value and plus of the other
        // rows together (44 + 132 + 44).
        bool toggle = row is 2 or 5;
        if (toggle)
        {
            if (gui.Button(new UiRect(bx, y, 220f, Row - 4f), valueTexts[row])) Toggle(row);
            return;
        }
        if (gui.Button(new UiRect(bx, y, 44f, Row - 4f), "-")) Step(row, -1);
        // A button's style centres the value; a box would too but draws a background.
        var skinNow = gui.Skin;
        // Built once from the current label style. It defines only a label, so the previous skin
        // must be put back before the plus button and later rows are drawn.
        gui.Skin = valueSkin ??= new GuiSkin { label = new GuiStyle { normalBackground = Vector4.Zero, textColor = skinNow!.label.textColor, fontSize = skinNow.label.fontSize, alignment = TextAnchor.MiddleCenter } };
        gui.Label(new UiRect(bx + 44f, y, 132f, Row - 4f), valueTexts[row]);
        gui.Skin = skinNow;
        if (gui.Button(new UiRect(bx + 176f, y, 44f, Row - 4f), "+")) Step(row, 1);
    }

    private void Toggle(int row)
    {
        var settings = App.Settings;
        // Any row other than 2 is taken as captions, so callers must pass only 2 or 5.
        if (row == 2) SetInvertLook(!ComfortSettings.InvertLook(settings));
        else SetCaptions(!ComfortSettings.CaptionsOn(settings));
    }

    /// <summary>Moves one of the screen's values one step: 0 volume, 1 sensitivity, 3 brightness, 4 field of view.</summary>
    public void Step(int row, int direction)
    {
        var settings = App.Settings;
        switch (row)
        {
            // Rounding snaps to the step grid and stops float error piling up: volume 0.73 goes up
            // to 0.8, sensitivity 52 to 55. Field of view is not snapped, so 62 becomes 67 and
            // keeps the level's own offset. Rows 2 and 5 match no case.
            case 0: SetVolume(MathF.Round((Volume + (direction * 0.1f)) * 10f) / 10f); break;
            case 1: SetSensitivity(MathF.Round((Sensitivity + (direction * 5f)) / 5f) * 5f); break;
            case 3: SetBrightness(MathF.Round((ComfortSettings.Brightness(settings) + (direction * 0.1f)) * 10f) / 10f); break;
            case 4: SetFieldOfView(FieldOfView + (direction * 5f)); break;
        }
    }

    private static GuiSkin MakeSkin()
    {
        // Shared by the three styles, so the text colour changes in one place; the label's zero
        // backgrounds are fully transparent and let the box show through.
        var text = new Vector4(0.84f, 0.8f, 0.7f, 1f);
        return new GuiSkin
        {
            box = new GuiStyle { normalBackground = new(0.02f, 0.02f, 0.025f, 0.96f), textColor = text, fontSize = 30f, alignment = TextAnchor.UpperCenter },
            button = new GuiStyle
            {
                normalBackground = new(0.16f, 0.13f, 0.11f, 0.92f),
                hoverBackground = new(0.24f, 0.19f, 0.15f, 0.95f),
                activeBackground = new(0.11f, 0.09f, 0.08f, 0.95f),
                textColor = text,
                fontSize = 17f,
            },
            label = new GuiStyle { normalBackground = Vector4.Zero, hoverBackground = Vector4.Zero, activeBackground = Vector4.Zero, textColor = text, fontSize = 17f, alignment = TextAnchor.MiddleLeft },
        };
    }
}
