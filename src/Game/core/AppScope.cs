// AppScope: the application's root scope. Contract: registers the three settings records of gameSettings
// as instances and DataStorer as a singleton read once from the encrypted settings, then keeps itself
// alive across scene loads, so every later scene shares the one DataStorer.
using Engine;
using Engine.Content;
using Engine.Injection;

namespace Quillmere.Core;

public sealed class AppScope : LifetimeScope
{
    public GameSettings? gameSettings;

    public AppScope() => isRoot = true;

    protected override void Configure(ContainerBuilder builder)
    {
        builder.RegisterInstance(gameSettings?.CharacterSettings);
        builder.RegisterInstance(gameSettings?.PickableItemSettings);
        builder.RegisterInstance(gameSettings?.PlayerUpgradeSettings);
        builder.Register<DataStorer>(_ => DataStorerLoader.Load(EncryptedSettings.FromConfiguration(Prefs.Current)), Lifetime.Singleton);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        DontDestroyOnLoad(gameObject);
    }
}
