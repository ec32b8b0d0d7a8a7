/*
 * Dependency check result: CloudClient answers Available when configured, otherwise
 * UnavailableOther.
 */
namespace Playbox.Platform.Cloud;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating, UnavailableOther }
