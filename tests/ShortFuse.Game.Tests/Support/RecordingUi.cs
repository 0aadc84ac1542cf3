using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Support;

/// <summary>Stands in for the UI manager and writes down what it is told; it announces itself as the UI manager does.</summary>
internal sealed class RecordingUi : Component, IGameUi
{
    /// <summary>Set on an inactive object before it first becomes active to make a UI that does not announce itself.</summary>
    public bool Announces { get; set; } = true;

    public List<float> Healths { get; } = new();

    public List<bool> GameOverCalls { get; } = new();

    public void Updatehealth(float health) => Healths.Add(health);

    public void GameOverUI(bool show) => GameOverCalls.Add(show);

    protected internal override void onCreate()
    {
        if (Announces)
        {
            GameUiLink.Announce();
        }
    }
}
