-- Score updates: each request patches one signed-in player's best score, players taken in turn.
local players = {}
local n = 0
function init(args)
  for line in io.lines(args[1]) do
    local id, token = line:match("([^\t]+)\t([^\t]+)")
    players[#players + 1] = { id = id, token = token }
  end
  n = math.random(#players)
end
function request()
  n = n % #players + 1
  local p = players[n]
  local body = '{"fields":{"MemoryHighScore":' .. math.random(0, 2000000000) .. '}}'
  return wrk.format("PATCH", "/v1/documents/UsersTable/" .. p.id,
    { ["Authorization"] = "Bearer " .. p.token, ["Content-Type"] = "application/json" }, body)
end
