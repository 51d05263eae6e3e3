using RallyMerge.Engine.Core;
using RallyMerge.Game.Platform;

namespace RallyMerge.Game.Services.Push;

/// <summary>Brings the push messaging client up when its object is created, once per run.</summary>
public sealed class FireBaseRemote : KorvoSDK_PersistentSingleton<FireBaseRemote>
{
    static FireBaseRemote() => StaticReset.PerWorld(() => initialized = false);

    public DependencyStatus dependencyStatus;

    public static bool initialized;

    protected override void Awake()
    {
        base.Awake();
        // A duplicate goes away too, but still asks; the module ignores a second start.
        var world = World;
        var platform = world.GetSystem<PlatformServices>();
        Task<DependencyStatus> check;
        try
        {
            check = platform.push.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        platform.Continue(check, task =>
        {
            // A check that itself fails answers nothing usable: treat it as unavailable.
            dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.Unavailable;
            if (dependencyStatus == DependencyStatus.Available)
                InitializeFirebase(world);
            else
                world.log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
        });
    }

    private static void InitializeFirebase(World world)
    {
        KorvoSDK.Notification.OnTokenReceived = _ => { };
        KorvoSDK.Notification.OnMessageReceived = _ => { };
        KorvoSDK.Notification.Initialize(SystemLanguages.FromIsoCode(world.app.systemLanguage), null);
        initialized = true;
    }
}
