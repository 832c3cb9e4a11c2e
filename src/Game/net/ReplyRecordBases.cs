// The betting records that are also REST replies take the reply envelope here, beside the envelope itself.
public partial class RewardObject : XSimpleResponse;
public partial class GFMatchRooster : XSimpleResponse;
public partial class PlayerHistory : XSimpleResponse;
