using System.Reflection;
using Zoo.Engine;
using Zoo.Engine.Injection;

namespace Veltrane.Actors;

/// <summary>
/// The character's installer, on its root object beside the character's <see cref="ObjectContext"/>: it binds every
/// module of the character into that container, initialises them once at the first activation, and answers
/// <see cref="GetModule{T}"/> by exact type for code outside the character.
/// </summary>
[ExecutionOrder(-500)]
public class ActorInstaller : InstallerComponent
{
    public ActorModule[]? _modules;
    private Dictionary<Type, ActorModule> _modulesMap = new();
    private bool _isInitialized;
    private string? _missing;

    public IReadOnlyList<ActorModule> Modules => _modules ?? Array.Empty<ActorModule>();

    public bool IsInitialized => _isInitialized;

    /// <summary>What a module needs and the character lacks (null when nothing is missing); such a character is never spawned.</summary>
    public string? Missing => _missing;

    public override void InstallBindings(DiContainer container)
    {
        TryPopulateModules();
        foreach (var module in _modules!)
        {
            module.Bind(container);
        }

        _missing = FindMissingModule();
        if (_missing != null)
        {
            Log.Error($"[ActorInstaller] {Name}: {_missing}; the character stays in its pool.");
        }
    }

    /// <summary>The module whose concrete type is exactly <typeparamref name="T"/>, or null (base classes and interfaces find nothing).</summary>
    public T? GetModule<T>() where T : ActorModule => _modulesMap.TryGetValue(typeof(T), out var module) ? (T)module : null;

    /// <summary>Fills the module list once (modules on switched-off objects are left out) and rebuilds the type map.</summary>
    public void TryPopulateModules()
    {
        if (_modules == null || _modules.Length == 0)
        {
            var found = new List<ActorModule>();
            ActorHierarchy.Collect(SceneObject, found);
            _modules = found.ToArray();
        }

        _modulesMap = new Dictionary<Type, ActorModule>(_modules.Length);
        foreach (var module in _modules)
        {
            if (!_modulesMap.TryAdd(module.GetType(), module))
            {
                Log.Warning($"[ActorInstaller] {Name}: a second {module.GetType().Name} is not reachable through GetModule.");
            }
        }
    }

    /// <summary>Initialises every module once, in order; later calls do nothing.</summary>
    public void TryInitializeActor()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        TryPopulateModules();
        foreach (var module in _modules!)
        {
            try
            {
                module.InitializeModule();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[ActorInstaller] {Name}: {module.GetType().Name} failed to initialise");
            }
        }
    }

    protected override void OnStart() => TryInitializeActor();

    // A module's required neighbour that no module of this character provides.
    private string? FindMissingModule()
    {
        var nullability = new NullabilityInfoContext();
        foreach (var module in _modules!)
        {
            foreach (var field in module.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy))
            {
                var inject = field.GetCustomAttribute<InjectAttribute>();
                if (inject == null || inject.Optional || !typeof(ActorModule).IsAssignableFrom(field.FieldType)
                    || nullability.Create(field).WriteState == NullabilityState.Nullable || _modules.Any(m => field.FieldType.IsInstanceOfType(m)))
                {
                    continue;
                }

                return $"{module.GetType().Name} needs a {field.FieldType.Name}, which the character lacks";
            }
        }

        foreach (var module in _modules!)
        {
            if (module.FindAuthoringProblem() is { } problem)
            {
                return problem;
            }
        }

        return null;
    }
}
