using Hush.Engine.Core;

namespace Hush.Game.Items;

/// <summary>One kind of item: its id and the hand position that holds it.</summary>
[Serializable]
public sealed class Database
{
    public string name = "";
    public int id;
    public SceneObject? itemPrefab;
    public int handPosID;
}
