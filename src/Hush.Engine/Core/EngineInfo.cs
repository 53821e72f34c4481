namespace Hush.Engine.Core;

/// <summary>Version information of the engine layer.</summary>
public static class EngineInfo
{
    /// <summary>The engine layer's name as shown in logs.</summary>
    public const string Name = "Hush engine";
}
