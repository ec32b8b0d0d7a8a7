-- The ranking a signed-in player opens: top 50 with the own row marked and the own rank.
local tokens = {}
local n = 0
function init(args)
  for line in io.lines(args[1]) do
    local _, token = line:match("([^\t]+)\t([^\t]+)")
    tokens[#tokens + 1] = token
  end
  n = math.random(#tokens)
end
function request()
  n = n % #tokens + 1
  return wrk.format("GET", "/v1/rankings/TotalScore", { ["Authorization"] = "Bearer " .. tokens[n] })
end
