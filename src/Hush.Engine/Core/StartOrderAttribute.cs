namespace Hush.Engine.Core;

/// <summary>
/// Orders a component kind's start step against other kinds started in the same frame: lower values start first,
/// components without the attribute have 0, and within one value components start in creation order.
/// </summary>
/// <remarks>
/// Use it where one kind must see another's work before its own first frame, for example a restore that must run
/// before the components whose state it restores read it. The order holds among the components that are ready to
/// start at the beginning of a frame; a component that becomes ready during another's start step starts in the
/// next frame, as always.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class StartOrderAttribute(int order) : Attribute
{
    /// <summary>The order value: lower starts first.</summary>
    public int Order { get; } = order;
}
