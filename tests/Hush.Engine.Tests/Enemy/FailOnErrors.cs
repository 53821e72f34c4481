using Hush.Engine.Core;

namespace Hush.Tests.Enemy;

/// <summary>Collects error lines: the engine logs a failing step and goes on, so rigs check this after each frame.</summary>
internal sealed class FailOnErrors : ILogSink
{
    private readonly List<string> _errors = [];

    public static FailOnErrors On(Application app)
    {
        var sink = new FailOnErrors();
        app.Log.AddSink(sink);
        return sink;
    }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors.Add(message);
    }

    public void Check()
    {
        if (_errors.Count > 0) Assert.Fail(string.Join('\n', _errors));
    }
}
