namespace Lumora.Platform;

/// <summary>
/// Where a behaviour stands in its life. Each arrow has one hook:
/// Pending → Created (<c>OnCreate</c>, when its node first becomes live);
/// Created or Disabled → Enabled (<c>OnEnable</c>);
/// Enabled → Disabled (<c>OnDisable</c>, node deactivated or behaviour switched off);
/// any → Destroyed (<c>OnDisable</c> when still enabled, then <c>OnDestroy</c>, at the end of the frame of the destroy).
/// <c>OnStart</c> runs once, in the frame after the first enable, just before the first <c>OnUpdate</c>.
/// </summary>
public enum BehaviourState
{
    Pending,
    Created,
    Enabled,
    Disabled,
    Destroyed,
}
