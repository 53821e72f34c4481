/*
 * Gives level data something to fill and call, and gives tests something to read back. Probe
 * offers public fields of many kinds, from numbers and enums to object references, lists of nested
 * records and a designer event, while Lamp's methods serve as targets that each leave their own
 * trace. Use fires whatever the data bound to onUse.
 */
using System.Numerics;
using Hush.Engine.Core;
using Hush.Engine.Scenes;

namespace Hush.Tests.Scenes;

// Components and records the level-data tests load by name.

public enum ProbeState { closed, open, locked }

[Serializable]
public sealed class ProbeStop
{
    public Vector3 point;
    public float wait;
    public SceneObject? marker;
}

/// <summary>
/// A struct, so reading a range through reflection yields a copy; a changed min or max must be
/// stored back into the Probe.
/// </summary>
public struct ProbeRange
{
    public float min;
    public float max;
}

/// <summary>
/// Has no parameterless constructor, so it cannot be created without a name.
/// </summary>
public sealed class ProbeClip(string name)
{
    public string Name { get; } = name;
}

public sealed class Probe : Component
{
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public ProbeState state;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public ProbeRange range;
    public SceneObject? other;
    public Probe? peer;
    public Lamp? lamp;
    public List<int> numbers = [];
    public SceneObject?[] marks = [];
    public List<ProbeStop> route = [];
    public DesignerEvent onUse = new();
    public ProbeClip? clip;
    public SceneObject? spawn;
#pragma warning disable CS0169, IDE0051 // a private field is not a designer field; the tests check it cannot be set
    private int hidden;
#pragma warning restore CS0169, IDE0051

    [ThreadStatic] private static int constructed; // per thread: test classes run in parallel

    /// <summary>
    /// Counts only the probes built on the calling thread and is never reset, so compare the values
    /// before and after a step.
    /// </summary>
    public static int Constructed => constructed;

    public Probe() => constructed++;

    public void Use() => onUse.Invoke();
}

public sealed class Lamp : Component
{
    public int turnedOn;
    public int level;
    public float brightness;
    public string said = "";
    public SceneObject? pointedAt;

    public void TurnOn() => turnedOn++;

    /// <summary>
    /// The overloads write to different fields, which shows whether the int or the float one was
    /// chosen.
    /// </summary>
    public void SetLevel(int value) => level = value;

    public void SetLevel(float value) => brightness = value;

    public void Say(string text) => said = text;

    public void PointAt(SceneObject target) => pointedAt = target;

    public void Settle()
    {
        Scene.App.Settings.SetInt("LampLevel", level);
        Scene.App.Log.Info("lamp settled");
    }
}

public sealed class SkinHolder : Component
{
    public Hush.Engine.UI.GuiSkin? skin;
}
