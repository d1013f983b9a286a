using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Quests;

/// <summary>Binds the quest manager on this object as a single instance, created eagerly.</summary>
public sealed class NewQuestSystemInstaller : InstallerComponent
{
    public override void InstallBindings(DiContainer container)
    {
        var service = GetComponent<NewQuestSystem>();
        if (service == null)
        {
            Log.Error($"[Quests] '{Name}' has a {nameof(NewQuestSystemInstaller)} but no {nameof(NewQuestSystem)}.");
            return;
        }

        container.BindInstance(service).NonLazy();
    }
}
