namespace Ragdrag.Platform.Services;

/// <summary>Whether the privacy consent dialog applies to this user, as the ad mediation SDK decided it.</summary>
public enum ConsentDialogState
{
    /// <summary>The SDK could not tell (for example offline at start-up).</summary>
    NotDetermined,
    /// <summary>The user is in a region where consent must be asked.</summary>
    Applies,
    /// <summary>No consent dialog is needed.</summary>
    DoesNotApply,
}
