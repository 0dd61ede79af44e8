using Engine.Injection;
using Engine.UI;

namespace Engine.Tests.Objects;

// Game classes that override a life-cycle callback and forget to call base must still be wired into the engine.
public class EngineWiringTests
{
    sealed class ForgetfulScope : LifetimeScope
    {
        public readonly object offered = new();
        protected override void Configure(ContainerBuilder builder) => builder.RegisterInstance(offered);
        protected override void OnCreate() { }
        protected override void OnEnable() { }
        protected override void OnDestroy() { }
    }

    sealed class ForgetfulLabel : Text
    {
        protected override void OnCreate() { }
    }

    [Fact]
    public void A_scope_that_overrides_its_callbacks_without_base_is_still_built()
    {
        new World().MakeCurrent();
        var scope = new GameObject("scope").AddComponent<ForgetfulScope>();

        Assert.NotNull(scope.Container);
        Assert.Same(scope.offered, scope.Container!.Resolve<object>());
    }

    [Fact]
    public void A_graphic_that_overrides_OnCreate_without_base_still_gets_its_rect_transform()
    {
        new World().MakeCurrent();
        var go = new GameObject("label");

        go.AddComponent<ForgetfulLabel>();

        Assert.IsType<RectTransform>(go.transform);
    }
}
