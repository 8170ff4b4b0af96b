namespace Engine;

/// <summary>Which trigger callbacks a component type overrides; Known marks a component already looked at.</summary>
[Flags]
internal enum TriggerHooks : byte
{
    Enter = 1,
    Stay = 2,
    Leave = 4,
    Known = 8,
}
