-- A client that already has the file asks again with its ETag: the answer is 304 with no body.
function init(args)
  wrk.headers["If-None-Match"] = args[1]
end
