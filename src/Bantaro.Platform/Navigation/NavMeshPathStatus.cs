namespace Bantaro.Platform.Navigation;

/// <summary>Whether a path reaches its target (complete), stops at the nearest reachable point (partial), or was not found.</summary>
public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }
