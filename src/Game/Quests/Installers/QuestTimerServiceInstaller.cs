using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>Binds the quest cooldown timer on this object as a single instance, created eagerly.</summary>
public sealed class QuestTimerServiceInstaller : InstallerComponent
{
    public override void InstallBindings(DiContainer container)
    {
        var service = GetComponent<QuestTimerService>();
        if (service == null)
        {
            Log.Error($"[Quests] '{Name}' has a {nameof(QuestTimerServiceInstaller)} but no {nameof(QuestTimerService)}.");
            return;
        }

        container.BindInstance(service).NonLazy();
    }
}
