public partial class Player
{
    /// <summary>Both shoulders stiffen and swing out, the left arm straightens; weapons and zones stay as they are.</summary>
    public void playerWinned()
    {
        JointPose.Apply(LeftShoulder, 800f, 800f, JointPose.Raw(0f, 0f, 0.88f, 1f));
        JointPose.Apply(LeftArm, null, null, JointPose.Raw(0f, 0f, 0f, 1f));
        JointPose.Apply(RightShoulder, 800f, 800f, JointPose.Raw(0f, 0f, -0.9f, 1f));
    }
}
