using Hush.Engine.Core;

namespace Hush.Game.Items;

/// <summary>The records of every kind of item in the level.</summary>
public sealed class ItemsDatabase : Component
{
    public List<Database> Items = [];
}
