/*
 * Checks a scope's container and an object's transform right after AddComponent, with no world
 * step in between. ForgetfulScope and ForgetfulLabel replace callbacks with empty bodies, so
 * whatever the tests find set up did not come from the base versions of those callbacks. The last
 * test swaps a plain transform for a RectTransform and checks that components added before and
 * after answer the new one.
 */
using Engine.Injection;
using Engine.UI;

namespace Engine.Tests.Objects;

// Game classes that override a life-cycle callback and forget to call base must still be wired into the engine.
public class EngineWiringTests
{
    sealed class ForgetfulScope : LifetimeScope
    {
        /// <summary>
        /// The test resolves by object, the declared type of this field, and expects this very
        /// instance back.
        /// </summary>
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

    [Fact]
    public void Components_added_before_the_transform_is_replaced_answer_the_new_one()
    {
        new World().MakeCurrent();
        var go = new GameObject("label");
        var early = go.AddComponent<ForgetfulScope>();
        var plainTransform = go.transform;

        var rect = go.AddComponent<RectTransform>();

        Assert.NotSame(plainTransform, rect);
        Assert.Same(rect, go.transform);
        Assert.Same(rect, early.transform);
        Assert.Same(rect, rect.transform);
        // Adding a graphic to an object that already has a RectTransform must keep that one and
        // not replace it again.
        Assert.Same(rect, go.AddComponent<ForgetfulLabel>().transform);
    }
}
