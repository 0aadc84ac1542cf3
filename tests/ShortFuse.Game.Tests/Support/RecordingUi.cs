using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Support;

/// <summary>Stands in for the UI manager and writes down what it is told.</summary>
internal sealed class RecordingUi : Component, IGameUi
{
    public List<float> Healths { get; } = new();

    public List<bool> GameOverCalls { get; } = new();

    public void Updatehealth(float health) => Healths.Add(health);

    public void GameOverUI(bool show) => GameOverCalls.Add(show);
}
