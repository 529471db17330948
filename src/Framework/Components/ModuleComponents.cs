namespace Framework;

// Framework components whose modules come with the features that use them. They are in the launch scene now so
// that the game entry finds every framework component in one start.

/// <summary>The configuration component.</summary>
public sealed class ConfigComponent : FrameworkComponent
{
}

/// <summary>The data-node component.</summary>
public sealed class DataNodeComponent : FrameworkComponent
{
}

/// <summary>The data-table component: the scene's <see cref="DataTableService"/>.</summary>
public sealed class DataTableComponent : FrameworkComponent
{
    public DataTableService Service { get; } = new();
}

/// <summary>The entity component.</summary>
public sealed class EntityComponent : FrameworkComponent
{
}

/// <summary>The file-system component.</summary>
public sealed class FileSystemComponent : FrameworkComponent
{
}

/// <summary>The state-machine component.</summary>
public sealed class FsmComponent : FrameworkComponent
{
}

/// <summary>The network component.</summary>
public sealed class NetworkComponent : FrameworkComponent
{
}

/// <summary>The object-pool component.</summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
}

/// <summary>The sound component.</summary>
public sealed class SoundComponent : FrameworkComponent
{
}

