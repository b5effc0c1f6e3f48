using Stage;

namespace DUN;

/// <summary>Makes the bird of the test scene beat its wings for two seconds, then glide for one.</summary>
public sealed class FlapAndGlide : Component
{
    Animator? _animator;
    float _time;

    protected override void OnCreated() => _animator = SceneObject.GetComponent<Animator>();

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime;
        _animator?.SetBool("Flapping", _time % 3f < 2f);
    }
}
