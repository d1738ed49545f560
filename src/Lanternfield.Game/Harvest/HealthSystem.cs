using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Harvest;

/// <summary>Hit points of a harvestable; a listed collider's hit takes health off and may kill it.</summary>
public sealed class HealthSystem : Behaviour
{
    public int _startHealth = 3;
    public string[] _tags = [];
    public float[] _damage = [];
    private float _health;
    public int countOfAttacks;

    // Edited in place: a tree's reaction joins its controller here when the copy is first handed out.
    public UpdateHandlers? OnDie = new();
    public Action? OnDamage;

    public int StartHealth => _startHealth;

    public string[] Tags
    {
        get => _tags;
        set => _tags = value ?? [];
    }

    public float Health
    {
        get => _health;
        set => _health = value;
    }

    // Full health is whatever the scene gives, so a stronger plant really takes more hits.
    protected override void Start() => _health = _startHealth;

    /// <summary>Applies one hit of <paramref name="damageAmount"/> when the collider's tag is listed.</summary>
    public void CheckContact(Collider other, int damageAmount)
    {
        if (!IsListed(other.SceneObject.Tag)) return;
        _health -= damageAmount;
        OnDamage?.Invoke();
        if (_health <= 0) OnDie?.Invoke();
    }

    public void CheckHeakth()
    {
        if (_health <= 0) OnDie?.Invoke();
    }

    public void ResetHealth() => _health = _startHealth;

    private bool IsListed(string tag)
    {
        var tags = _tags;
        for (int i = 0; i < tags.Length; i++)
            if (string.Equals(tags[i], tag, StringComparison.Ordinal)) return true;
        return false;
    }
}
