using Hush.Engine.Core;

namespace Hush.Game.Enemy;

/// <summary>A noise maker: calling it sends the first enemy found to search this object's position.</summary>
public sealed class EnemyCall : Component
{
    private Enemy? enemy;

    protected override void OnCreate() => enemy = Scene.FindWithTag("Enemy")?.GetComponent<Enemy>();

    public void CallEnemy() => enemy?.CallEnemy(Object.Position);
}
