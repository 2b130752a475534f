namespace Engine.Services;

/// <summary>The result of the analytics service's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}

public static class DependencyStatusNames
{
    /// <summary>The status as the logs name it: "available", "unavailable_permission", ...</summary>
    public static string ToStatusName(this DependencyStatus status) => status switch
    {
        DependencyStatus.Available => "available",
        DependencyStatus.UnavailableDisabled => "unavailable_disabled",
        DependencyStatus.UnavailableInvalid => "unavailable_invalid",
        DependencyStatus.UnavailableMissing => "unavailable_missing",
        DependencyStatus.UnavailablePermission => "unavailable_permission",
        DependencyStatus.UnavailableUpdating => "unavailable_updating",
        _ => "unavailable_other",
    };
}
