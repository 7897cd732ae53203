using Engine;
using PimoTouch;

// Components that catalogue titles' scenes name and that have nothing to do in this app: they keep those
// scenes' references valid.

namespace Branding.Yapsel
{
    /// <summary>Hears its touch area and does nothing with it; locking the screen's rotation is not done here.</summary>
    public sealed class LockScreenRotation : ScriptComponent, ITouchAreaObserver
    {
        private Transform? m_Transform;

        public Transform Transform => m_Transform != null ? m_Transform : m_Transform = transform;

        protected override void OnEnable() { }

        public void SetLock(bool locked) { }

        public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }

        public void OnTouchDown(TouchArea touchArea, Touch touch) { }

        public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

        public void OnTouchExit(TouchArea touchArea, Touch touch) { }

        public void OnTouchUp(TouchArea touchArea, Touch touch) { }
    }

    public sealed class BeginCachingExpressions : ScriptComponent;

    public sealed class DestroySkyInstance : ScriptComponent;
}

namespace Branding.Sprindel
{
    public sealed class PlatformAlign : ScriptComponent;
}
