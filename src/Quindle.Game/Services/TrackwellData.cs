namespace Quindle.Game.Services;

/// <summary>The install's conversion data as the attribution service sends it; every field is text.</summary>
public sealed class TrackwellData
{
    public string? advertising_id;
    public string? af_cost_value;
    public string? is_first_launch;
    public string? click_time;
    public string? af_cost_model;
    public string? af_cost_currency;
    public string? redirect;
    public string? af_siteid;
    public string? install_time;
    public string? campaign;
    public string? af_click_lookback;
    public string? af_status;
    public string? iscache;
    public string? media_source;
    public string? clickid;
    public string? af_message;
}
