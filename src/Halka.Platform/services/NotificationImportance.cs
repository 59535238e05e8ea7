/*
 * Three levels numbered from zero, so an unset value is Low, not Default.
 */
namespace Halka.Platform;

public enum NotificationImportance
{
    Low,
    Default,
    High,
}
