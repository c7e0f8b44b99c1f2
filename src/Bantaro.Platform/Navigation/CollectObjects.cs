namespace Bantaro.Platform.Navigation;

/// <summary>Which colliders a surface builds from: all in the scene, those inside its volume, or its children's.</summary>
public enum CollectObjects { All = 0, Volume = 1, Children = 2 }

/// <summary>What a surface builds from. Only physics colliders are supported; render meshes build nothing.</summary>
public enum NavMeshCollectGeometry { RenderMeshes = 0, PhysicsColliders = 1 }
