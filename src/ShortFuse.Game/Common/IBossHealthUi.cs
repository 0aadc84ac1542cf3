namespace ShortFuse.Game.Common;

/// <summary>
/// The HUD's boss health slider, which a boss enemy drives instead of building a bar of its
/// own. The scene's UI manager implements it; bosses find it in the scene.
/// </summary>
public interface IBossHealthUi
{
    /// <summary>The slider's maximum: the boss's starting health.</summary>
    void SetBossHealth(float health);

    /// <summary>The slider's value: the boss's current health, every frame, dead or alive.</summary>
    void UpdateBossHealth(float health);
}
