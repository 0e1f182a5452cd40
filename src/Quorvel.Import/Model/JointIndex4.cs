namespace Quorvel.Import.Model;

/// <summary>The four joints that influence one skinned vertex (indices into a skin's joint list).</summary>
public readonly record struct JointIndex4(int J0, int J1, int J2, int J3);
