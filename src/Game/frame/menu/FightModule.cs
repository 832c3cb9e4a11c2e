using Engine;

/// <summary>The match result screen's element (least form: the match whose result is open).</summary>
public class MatchResultElement : Component
{
    public static MatchResultManager? Result => ScreenModule.Find<MatchResultManager>();
}

public class MatchResultManager : MatchResultElement
{
    public MatchResultModel? model;
    public MatchResultView? view;
    public MatchResultController? controller;
}

public class MatchResultModel : MatchResultElement
{
    public MatchSelector? ClaimingMatch;
}

public class MatchResultView : MatchResultElement { }
public class MatchResultController : MatchResultElement { }
