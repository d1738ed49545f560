/*
 * Keeps an Animator busy by flipping its Running flag and varying its Speed from Update, while the
 * graph from BuildGraph calls back into OnFootstep. The Animator must sit on the same object,
 * since Awake looks it up there.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Animation;

namespace Lanternfield.Bench.Scene;

/// <summary>Switches its animator between idle and running every second and counts the footstep events.</summary>
internal sealed class AnimatorDriver : Behaviour
{
    private Animator _animator = null!;
    private int _frames;

    public int Footsteps { get; private set; }

    public static AnimatorGraph BuildGraph(AnimatorDriver driver)
    {
        Action step = driver.OnFootstep;
        return new AnimatorGraph()
            .AddState("Idle", 2f)
            .AddState("Run", 0.8f, speedParameter: "Speed")
            .DefineFloat("Speed", 1f)
            .AddTransition("Idle", "Run", when: "Running", equals: true)
            .AddTransition("Run", "Idle", when: "Running", equals: false)
            .AddEvent("Run", 0.25f, step)
            .AddEvent("Run", 0.75f, step);
    }

    protected override void Awake() => _animator = SceneObject.GetComponent<Animator>()!;

    protected override void Update()
    {
        _frames++;
        if (_frames % 60 == 0) _animator.SetBool("Running", !_animator.GetBool("Running"));
        // A sawtooth: the speed climbs from 1 to about 1.97 over 30 frames, then drops back to 1.
        _animator.SetFloat("Speed", 1f + (_frames % 30) / 30f);
    }

    private void OnFootstep() => Footsteps++;
}
